namespace Zelq.Engine.UI;

/// <summary>A view that shows text; tools (the automation endpoint) read it through this.</summary>
public interface ITextContent
{
    string Text { get; }
}
