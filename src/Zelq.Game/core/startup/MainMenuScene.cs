using Zelq.Engine;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Core.Startup;

/// <summary>The main scene, opened by the splash screen once everything is ready.</summary>
public static class MainMenuScene
{
    public static void Build(GameHost host) => MainSceneBuilder.Build(host);
}
