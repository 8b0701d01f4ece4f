using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online.Transport;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online;

/// <summary>A test host on a fake clock whose backend client talks to a scripted transport (or a real server).</summary>
public sealed class OnlineFixture : IDisposable
{
    public const string BaseUrl = "http://backend.test";

    /// <param name="scripted">False: requests go out over real sockets (to a server the test started).</param>
    public OnlineFixture(FixedReachability? reachability = null, string baseUrl = BaseUrl, Preferences? preferences = null, bool scripted = true)
    {
        Logs = new CapturingLoggerFactory();
        Test = new TestHost(new GameHostOptions
        {
            LoggerFactory = Logs, Reachability = reachability, Preferences = preferences ?? new Preferences(null),
        });
        Handler = new ScriptedHandler(Test.Clock);
        if (scripted) ClientBackend.Scripted(baseUrl, Handler);
        else ClientBackend.Real(baseUrl);
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public ScriptedHandler Handler { get; }
    public CapturingLoggerFactory Logs { get; }

    /// <summary>Starts asynchronous game code on the main thread, as a frame would.</summary>
    public Task<T> Start<T>(Func<Task<T>> action)
    {
        Task<T>? task = null;
        Host.Post(() => task = action());
        Test.Frame();
        return task!;
    }

    public Task Start(Func<Task> action) => Start(async () => { await action(); return true; });

    /// <summary>Runs asynchronous game code to its end, stepping frames of <paramref name="frameSeconds"/>.</summary>
    public T Run<T>(Func<Task<T>> action, double maxGameSeconds = 60, double frameSeconds = TestHost.FrameSeconds)
    {
        var task = Start(action);
        Assert.True(Test.StepUntil(() => task.IsCompleted, maxGameSeconds, frameSeconds), "the call did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a call that has finished.</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the call has not finished");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose() => Test.Dispose();
}
