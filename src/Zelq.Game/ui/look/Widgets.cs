using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Localization;

namespace Zelq.Game.Ui.Look;

/// <summary>Builds the standard pieces of the interface in the game's look.</summary>
public static class Widgets
{
    public static TextView Label(RectView parent, string name, string text, float size, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Center, VerticalAlignment vertical = VerticalAlignment.Middle,
        bool bold = false)
    {
        var label = parent.AddChild(new TextView(name, text)
        {
            FontSize = size,
            Bold = bold,
            Color = color,
            HorizontalAlignment = horizontal,
            VerticalAlignment = vertical,
            AutoSize = true,
            MinFontSize = Math.Min(size, Theme.TinySize),
        });
        label.Stretch();
        return label;
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static ImageView Card(RectView parent, string name, Color? color = null, float radius = Theme.CardRadius)
    {
        return parent.AddChild(new ImageView(name)
        {
            Color = color ?? Theme.Card,
            GradientColor = color == null ? Theme.CardRaised : null,
            CornerRadius = radius,
            Shadow = true,
            ShadowColor = Theme.Shadow,
            OutlineColor = Theme.CardOutline.WithAlpha(0.5f),
            OutlineThickness = 2f,
        });
    }

    /// <summary>The gold call-to-action button.</summary>
    public static ButtonView PrimaryButton(RectView parent, string name, string label) =>
        Button(parent, name, label, Theme.GoldLight, Theme.Gold, Theme.TextOnGold);

    /// <summary>A quieter button for the second choice.</summary>
    public static ButtonView SecondaryButton(RectView parent, string name, string label) =>
        Button(parent, name, label, Theme.ButtonSecondaryLight, Theme.ButtonSecondary, Theme.Text);

    private static ButtonView Button(RectView parent, string name, string label, Color top, Color bottom, Color textColor)
    {
        var button = parent.AddChild(new ButtonView(name)
        {
            Color = top,
            GradientColor = bottom,
            CornerRadius = Theme.ButtonRadius,
            Shadow = true,
            ShadowColor = Theme.Shadow,
            ShadowOffset = new Vector2(0, 8),
            PressScale = 0.96f,
        });
        var text = Label(button, "Label", label, Theme.BodySize, textColor, bold: true);
        text.Stretch(24, 8, 24, 8);
        return button;
    }

    /// <summary>The text on a button made by <see cref="PrimaryButton"/> or <see cref="SecondaryButton"/>.</summary>
    public static TextView ButtonLabel(ButtonView button) => (TextView)button.Find("Label")!;

    /// <summary>A round button that shows an icon; it takes taps on its whole square.</summary>
    public static ButtonView IconButton(RectView parent, string name, IconPainter painter, float size, Color? disc = null)
    {
        var button = parent.AddChild(new ButtonView(name)
        {
            Shape = ImageShape.Circle,
            Color = disc ?? Color.Transparent,
            PressScale = 0.92f,
        });
        button.SizeDelta = new Vector2(size, size);
        var icon = button.AddChild(new IconView("Icon", painter));
        icon.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        button.TargetGraphic = icon;
        return button;
    }

    public static IconView Icon(RectView parent, string name, IconPainter painter) => parent.AddChild(new IconView(name, painter));

    /// <summary>The darkened backdrop behind a popup: it takes every tap, and reaches past the canvas edges.</summary>
    public static ButtonView Backdrop(RectView parent)
    {
        var overlay = parent.AddChild(new ButtonView("Overlay")
        {
            Color = Theme.Overlay,
            NormalTint = Color.White,
            HighlightedTint = Color.White,
            PressedTint = Color.White,
            TintFadeDuration = 0,
        });
        overlay.Center(Zelq.Engine.GameHost.DefaultCanvasSize.X * 1.1f, Zelq.Engine.GameHost.DefaultCanvasSize.Y * 1.1f);
        return overlay;
    }

    /// <summary>The round close control at a panel's top-right corner.</summary>
    public static ButtonView CloseButton(RectView panel)
    {
        var close = IconButton(panel, "Close", Icons.Close, 104, Theme.ButtonSecondary);
        close.Anchor(new Vector2(1, 0), new Vector2(104, 104), new Vector2(-76, 76));
        return close;
    }

    /// <summary>
    /// Three boxes with hours, minutes and seconds under their unit names, centred on the parent with
    /// their middles <paramref name="middle"/> units from its top.
    /// </summary>
    public static (TextView Hours, TextView Minutes, TextView Seconds) Countdown(RectView parent, float middle,
        float boxHeight, string placeholder)
    {
        string[] units = ["string_countdown_hours", "string_countdown_minutes", "string_countdown_seconds"];
        string[] names = ["Hours", "Minutes", "Seconds"];
        var digits = new TextView[3];
        for (int i = 0; i < 3; i++)
        {
            var box = parent.AddChild(new ImageView(names[i])
            {
                Color = Theme.CardRaised,
                GradientColor = Theme.Card,
                CornerRadius = 32,
                OutlineColor = Theme.Gold.WithAlpha(0.4f),
                OutlineThickness = 3,
            });
            box.Anchor(new Vector2(0.5f, 0), new Vector2(250, boxHeight), new Vector2((i - 1) * 290, middle));
            digits[i] = Label(box, "Value", placeholder, Theme.HugeNumberSize, Theme.GoldLight, bold: true);
            digits[i].Stretch(10, 10, 10, 10);
            var unit = LocalizedLabel(parent, names[i] + "Unit", units[i], Theme.TinySize, Theme.TextMuted, bold: true);
            unit.Anchor(new Vector2(0.5f, 0), new Vector2(250, 44), new Vector2((i - 1) * 290, middle + boxHeight / 2 + 26));
        }
        return (digits[0], digits[1], digits[2]);
    }

    /// <summary>The night-sky gradient behind everything.</summary>
    public static ImageView Background(RectView parent)
    {
        var background = parent.AddChild(new ImageView("Background")
        {
            Color = Theme.BackgroundTop,
            GradientColor = Theme.BackgroundBottom,
        });
        background.Stretch();
        return background;
    }

    /// <summary>Keeps the label on the text of <paramref name="key"/> in the chosen language.</summary>
    public static TextView Localize(this TextView label, string key, bool uppercase = false)
    {
        var localized = label.GetComponent<LocalizedText>() ?? label.AddComponent(new LocalizedText());
        localized.isUppercase = uppercase;
        localized.SetTextId(key);
        return label;
    }

    /// <summary>A label that shows the text of <paramref name="key"/> and follows language changes.</summary>
    public static TextView LocalizedLabel(RectView parent, string name, string key, float size, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Center, VerticalAlignment vertical = VerticalAlignment.Middle,
        bool bold = false) =>
        Label(parent, name, UiText.Get(key), size, color, horizontal, vertical, bold).Localize(key);
}
