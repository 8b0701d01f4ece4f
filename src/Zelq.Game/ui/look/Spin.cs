using Zelq.Engine;

namespace Zelq.Game.Ui.Look;

/// <summary>Turns its view steadily, in real time, for waiting indicators.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 300f;

    protected override void Update()
    {
        view.Rotation = (view.Rotation + degreesPerSecond * host.Time.unscaledDeltaTime) % 360f;
    }
}
