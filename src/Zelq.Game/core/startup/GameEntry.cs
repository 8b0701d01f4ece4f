using Zelq.Engine;

namespace Zelq.Game.Core.Startup;

/// <summary>Where the game begins: registers its two scenes with the host and shows the preloader.</summary>
public static class GameEntry
{
    public static void Start(GameHost host)
    {
        host.MakeCurrent();
        host.Scenes.Register((int)SceneIndex.Preloader, PreloaderScene.Build);
        host.Scenes.Register((int)SceneIndex.MainMenu, MainMenuScene.Build);
        host.Scenes.LoadSceneNow((int)SceneIndex.Preloader);
    }
}
