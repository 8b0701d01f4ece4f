/*
 * Checks that CareManager.ColourSafe switches the ball colours that LotteryLook hands out and
 * updates the outlines of a ticket already on show. The ticket is built by hand from six discs
 * with a text each, and the colours of balls 1 to 49 are compared before, during and after the
 * switch.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Care;
using Zelq.Game.Lottery;
using Zelq.Testing;

namespace Zelq.Game.Tests.Care;

public class ColourSafeTests
{
    [Fact]
    public void The_colour_blind_look_switches_the_ball_palette_and_rings_the_hits_of_shown_tickets()
    {
        using var t = new TestHost();
        var care = t.Host.PersistentRoot.AddChild(new Node("Managers")).AddComponent<CareManager>();
        var card = t.Host.SceneRoot.AddChild(new RectView("Card"));
        var ticket = card.AddComponent(new Ticket());
        for (int i = 0; i < 6; i++)
        {
            // 3 is the outline the discs start with, and the one they must return to when the look
            // is off.
            var disc = card.AddChild(new ImageView("Number" + i) { OutlineThickness = 3 });
            ticket.ticketNumbersBg.Add(disc);
            ticket.ticketNumbersTxt.Add(disc.AddChild(new TextView("Text")));
        }
        t.Frame();
        var plain = Enumerable.Range(1, 49).Select(LotteryLook.BallColor).Distinct().ToArray();
        // The second list holds the hits. With the look off they get no ring.
        ticket.SetNumbers([40, 3, 17, 22, 8, 49], [8, 40]);
        float[] Rings() => ticket.ticketNumbersBg.Select(b => b.OutlineThickness).ToArray();
        Assert.Equal([3f, 3f, 3f, 3f, 3f, 3f], Rings());

        // Nothing is set again and no frame runs before the checks, so the setter itself has to
        // reach the shown ticket.
        care.ColourSafe = true;
        var safe = Enumerable.Range(1, 49).Select(LotteryLook.BallColor).Distinct().ToArray();
        Assert.Equal(5, safe.Length);
        Assert.Empty(safe.Intersect(plain));
        // Shown smallest first: 3, 8, 17, 22, 40, 49; the hits keep their yellow and gain the ring.
        Assert.Equal([3f, LotteryLook.HitRingThickness, 3f, 3f, LotteryLook.HitRingThickness, 3f], Rings());
        // IsMarked goes by the place after sorting: 8 is at index 1 and 40 at index 4.
        Assert.True(ticket.IsMarked(1) && ticket.IsMarked(4) && !ticket.IsMarked(0));

        care.ColourSafe = false;
        Assert.Equal([3f, 3f, 3f, 3f, 3f, 3f], Rings());
        Assert.Equal(plain, Enumerable.Range(1, 49).Select(LotteryLook.BallColor).Distinct());
    }
}
