using Zelq.Engine;

namespace Zelq.Game.Ui;

/// <summary>Marks a button of the footer; it carries no behaviour.</summary>
public sealed class FooterButton : Component;
