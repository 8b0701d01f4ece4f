namespace Zelq.Game.Localization;

/// <summary>The game's data configuration, handed to feature saves; it carries no settings yet.</summary>
public sealed class GameDataConfig
{
}
