using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Core.Startup;

/// <summary>Shows "Version", a line break and the application's version in its text view.</summary>
public sealed class VersionText : Component
{
    protected override void Start()
    {
        if (GetComponent<TextView>() is { } text) text.Text = "Version\n" + host.App.Version;
    }
}
