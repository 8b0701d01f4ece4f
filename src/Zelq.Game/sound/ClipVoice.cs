using Zelq.Engine.Platform;

namespace Zelq.Game.Sound;

/// <summary>One loaded copy of a clip, and the effect player that holds it at the moment.</summary>
internal sealed class ClipVoice(ISoundEffect effect)
{
    public ISoundEffect effect { get; } = effect;
    public EffectSource? owner;
}
