using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Core.Startup;

/// <summary>Shows "Version: " and the application's version in its text view.</summary>
public sealed class Version : Component
{
    protected override void Start()
    {
        if (GetComponent<TextView>() is { } text) text.Text = "Version: " + host.App.Version;
    }
}
