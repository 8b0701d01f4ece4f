namespace Zelq.Engine.UI;

/// <summary>Children stacked top to bottom.</summary>
public class VerticalLayout(string? name = null) : LinearLayout(name)
{
    protected override bool IsVertical => true;
}
