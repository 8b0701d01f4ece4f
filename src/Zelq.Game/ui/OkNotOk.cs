using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A tick or a cross: the tick exactly when the thing it stands beside is done.</summary>
public sealed class OkNotOk : Component
{
    public RectView? ok;
    public RectView? notOk;

    public bool IsOk { get; private set; }

    protected override void Awake() => SetOk(false);

    public void SetOk(bool isOk)
    {
        IsOk = isOk;
        ok?.SetActive(isOk);
        notOk?.SetActive(!isOk);
    }
}
