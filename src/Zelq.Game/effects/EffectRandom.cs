namespace Zelq.Game.Effects;

/// <summary>Random draws for the effects: each one varies a little, so a screen full of them never moves in step.</summary>
internal static class EffectRandom
{
    public static float Range(float min, float max) => min + Random.Shared.NextSingle() * (max - min);
}
