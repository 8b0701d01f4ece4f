using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Probe : Component;

    [Fact]
    public void Waits_resume_on_game_time_real_time_and_conditions()
    {
        using var t = new TestHost();
        var node = new Node("probe");
        t.Host.SceneRoot.AddChild(node);
        var probe = node.AddComponent<Probe>();
        var log = new List<string>();
        bool flag = false;

        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add("next frame");
            yield return new WaitForSeconds(1);
            log.Add("game second");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
        }

        probe.StartRoutine(Body());
        Assert.Equal(["start"], log);
        t.Frame();
        Assert.Equal(["start", "next frame"], log);
        t.Step(0.5);
        Assert.DoesNotContain("game second", log);
        t.Step(0.6);
        Assert.Contains("game second", log);
        t.Frames(3);
        Assert.DoesNotContain("flag", log);
        flag = true;
        t.Frame();
        Assert.Equal("flag", log[^1]);
    }

    [Fact]
    public void Routine_stops_when_its_node_is_deactivated()
    {
        using var t = new TestHost();
        var node = new Node("probe");
        t.Host.SceneRoot.AddChild(node);
        var probe = node.AddComponent<Probe>();
        int ticks = 0;

        IEnumerator Body()
        {
            while (true) { ticks++; yield return null; }
        }

        var routine = probe.StartRoutine(Body());
        t.Frames(2);
        node.SetActive(false);
        int before = ticks;
        t.Frames(3);
        Assert.Equal(before, ticks);
        Assert.True(routine.IsDone);
    }
}
