using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>The lottery's repeated views: ticket cards, small past-draw tickets, rows of balls, countdown boxes.</summary>
public static class LotteryViews
{
    public const float TicketWidth = 900f;
    public const float TicketHeight = 150f;
    public static readonly Color WeeklyAccent = Color.Hex("#B36BFF");

    /// <summary>A ticket card: six number discs on a rounded card; weekly tickets carry a violet edge.</summary>
    public static Ticket TicketView(bool weekly = false)
    {
        var card = new ImageView(weekly ? "WeeklyTicket" : "Ticket")
        {
            Color = Theme.CardRaised,
            GradientColor = Theme.Card,
            CornerRadius = 34,
            OutlineColor = (weekly ? WeeklyAccent : Theme.Gold).WithAlpha(0.55f),
            OutlineThickness = 3,
            Shadow = true,
            ShadowColor = Theme.Shadow,
        };
        card.SizeDelta = new Vector2(TicketWidth, TicketHeight);
        var ticket = card.AddComponent(new Ticket());
        var stub = card.AddChild(new ImageView("Stub") { Color = (weekly ? WeeklyAccent : Theme.Gold).WithAlpha(0.85f), CornerRadius = 14 });
        stub.Place(22, 30, 14, TicketHeight - 60);
        for (int i = 0; i < 6; i++)
        {
            var disc = card.AddChild(new ImageView("Number" + (i + 1))
            {
                Shape = ImageShape.Circle,
                Color = LotteryLook.NumberBackground,
                OutlineColor = Theme.GoldDark.WithAlpha(0.5f),
                OutlineThickness = 3,
            });
            disc.Place(70 + i * 136, 17, 116, 116);
            var text = Widgets.Label(disc, "Text", "", 50, LotteryLook.NumberText, bold: true);
            ticket.ticketNumbersBg.Add(disc);
            ticket.ticketNumbersTxt.Add(text);
        }
        return ticket;
    }

    /// <summary>Six balls in a row, left to right, for a draw's numbers; returns their texts.</summary>
    public static List<TextView> BallRow(RectView parent, string name, float x, float y, float size, float gap)
    {
        var row = parent.AddChild(new RectView(name));
        row.Place(x, y, 6 * size + 5 * gap, size);
        var texts = new List<TextView>();
        for (int i = 0; i < 6; i++)
        {
            var ball = LotteryLook.Ball(row, "Ball" + (i + 1), size);
            ball.Place(i * (size + gap), 0, size, size);
            texts.Add(ball.NumberText);
        }
        return texts;
    }

    /// <summary>A small ticket of the past-draws list: the day on the left, the six numbers beside it.</summary>
    public static WinningTicket SmallTicket(bool weekly)
    {
        var card = new ImageView(weekly ? "WeeklyDraw" : "DailyDraw")
        {
            Color = Theme.CardRaised,
            GradientColor = Theme.Card,
            CornerRadius = 28,
            OutlineColor = (weekly ? WeeklyAccent : Theme.Gold).WithAlpha(0.45f),
            OutlineThickness = 2,
        };
        card.SizeDelta = new Vector2(960, 120);
        var ticket = card.AddComponent(new WinningTicket());
        ticket.extractionDay = Widgets.Label(card, "Day", "", Theme.TinySize, weekly ? WeeklyAccent : Theme.GoldLight, bold: true);
        ticket.extractionDay.Place(20, 8, 210, 104);
        ticket.winningNumbersTxt = BallRow(card, "Numbers", 250, 14, 92, 24);
        return ticket;
    }

    /// <summary>A vertical list that scrolls, whose rows are laid out one under another.</summary>
    public static (ScrollView List, VerticalLayout Rows) List(RectView parent, string name, float spacing = 24)
    {
        var list = parent.AddChild(new ScrollView(name));
        var rows = new VerticalLayout("Rows")
        {
            FitContent = true,
            Spacing = spacing,
            ChildHorizontalAlignment = HorizontalAlignment.Center,
            Padding = new Padding(0, 12, 0, 24),
            RaycastTarget = true,
        };
        list.Content = rows;
        return (list, rows);
    }
}
