/*
 * Checks that the user id label keeps its placeholder until a tracking manager is initialised,
 * then shows the id behind a prefix.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Device;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Testing;

namespace Zelq.Game.Tests.Device;

public class ShowTalvixIdTests
{
    [Fact]
    public void The_label_stays_as_it_is_until_the_tracking_manager_knows_the_user_id()
    {
        using var t = new TestHost();
        var label = t.Host.SceneRoot.AddChild(new TextView("UserId", "…"));
        label.AddComponent<ShowTalvixId>();
        // Without a tracking manager the component has to wait quietly and leave the text alone.
        t.Step(3);
        Assert.Equal("…", label.Text);

        t.Host.SceneRoot.AddChild(new Node("TrackingManager")).AddComponent<TrackingManager>();
        t.Host.SceneRoot.AddChild(new Node("OnlineManager")).AddComponent<OnlineManager>();
        Assert.True(t.StepUntil(() => TrackingManager.instance!.isInitialized, maxGameSeconds: 5));
        // The label may follow a little after the initialisation, so it gets just over a second.
        t.Step(1.1);

        Assert.Equal("TALVIX: " + TrackingManager.instance!.userId, label.Text);
        // Demands at least one character after the prefix; the comparison above would also pass
        // with an empty id.
        Assert.Matches("^TALVIX: .+", label.Text);
    }
}
