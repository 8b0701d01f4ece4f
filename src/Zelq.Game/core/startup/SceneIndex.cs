namespace Zelq.Game.Core.Startup;

/// <summary>A scene's position in the build list.</summary>
public enum SceneIndex
{
    Preloader = 0,
    MainMenu = 1,
}
