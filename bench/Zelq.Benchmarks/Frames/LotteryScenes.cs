using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Lottery;
using Zelq.Game.Ui.Look;

namespace Zelq.Benchmarks.Frames;

/// <summary>
/// The lottery's busiest screens for the frame-time tool: the number-picking popup with numbers
/// being picked and cleared, and the draw animation playing with its reveals and bursts.
/// </summary>
internal static class LotteryScenes
{
    /// <summary>Builds <paramref name="name"/> ("picking" or "draw") and returns what stops its motion.</summary>
    public static Action Build(GameHost host, string name)
    {
        var managers = host.PersistentRoot.AddChild(new Node("Managers"));
        managers.AddComponent<CsvLoadingManager>();
        managers.AddComponent<LocalizationManager>();
        var canvas = host.SceneRoot.AddChild(new CanvasView("Lottery"));
        Widgets.Background(canvas);
        return name switch
        {
            "picking" => Picking(canvas),
            "draw" => Draw(canvas),
            _ => throw new ArgumentException($"unknown scene '{name}'; use busy, picking or draw"),
        };
    }

    private static Action Picking(CanvasView canvas)
    {
        var popup = PickNumbersPopupBuilder.Build(canvas);
        popup.rand = new Random(49);
        popup.OpenPopup();
        var picker = canvas.AddComponent(new Picker(popup));
        return () => picker.enabled = false;
    }

    // Picks a number every few frames as a player tapping through the grid would, then starts over.
    private sealed class Picker(PickupNumbersPopup popup) : Component
    {
        private int frame;

        protected override void Update()
        {
            if (++frame % 12 != 0) return;
            if (popup.selectedNumbers.Count == PickupNumbersPopup.maxTicketNrs) popup.ClearNumbers();
            else popup.allPickupNumbers[(frame / 12 * 17) % PickupNumbersPopup.highestNr].OnSelectAction();
        }
    }

    private static Action Draw(CanvasView canvas)
    {
        // Into the busiest part: every ball tumbling while the first ones roll out.
        var video = DrawShowScene.Build(canvas, 28);
        video.isLooping = true;
        return () => video.Pause();
    }
}
