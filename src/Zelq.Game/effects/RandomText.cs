using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Shows one of its texts, chosen anew each time it is shown.</summary>
public sealed class RandomText : Component
{
    public TextView? textObject;
    public List<string> texts = new();

    protected override void OnEnable()
    {
        if (textObject == null || texts.Count == 0) return;
        textObject.Text = texts[Random.Shared.Next(texts.Count)];
    }
}
