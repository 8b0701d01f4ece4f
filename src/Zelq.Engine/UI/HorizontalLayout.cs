namespace Zelq.Engine.UI;

/// <summary>Children in a row, left to right.</summary>
public class HorizontalLayout(string? name = null) : LinearLayout(name)
{
    protected override bool IsVertical => false;
}
