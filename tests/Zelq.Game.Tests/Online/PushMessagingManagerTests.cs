/*
 * Checks that the push messaging manager subscribes to tokens and messages only after a successful
 * dependency check, using a scripted SDK that counts subscriptions and hands out a token.
 */
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;

namespace Zelq.Game.Tests.Online;

public class PushMessagingManagerTests
{
    private sealed class ScriptedPush(PushDependencyStatus status) : IPushMessagingSdk
    {
        public int TokenHandlers;
        public int MessageHandlers;

        /// <summary>
        /// Task.Run completes the check on a pool thread, so subscriptions can arrive off the test
        /// thread; the counters are therefore changed with Interlocked and polled with Volatile.
        /// </summary>
        public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);

        public event Action<string> TokenReceived
        {
            // Hands over the token inside the subscription itself, so the test needs no later
            // event to see it in Token.
            add { Interlocked.Increment(ref TokenHandlers); value("token-1"); }
            remove { }
        }

        public event Action<PushMessage> MessageReceived
        {
            add => Interlocked.Increment(ref MessageHandlers);
            remove { }
        }
    }

    [Theory]
    [InlineData(PushDependencyStatus.Available, true)]
    [InlineData(PushDependencyStatus.UnavailableMissing, false)]
    public void Registers_for_tokens_and_messages_only_when_the_dependencies_are_available(PushDependencyStatus status, bool registers)
    {
        using var f = new OnlineFixture();
        var push = new ScriptedPush(status);
        PlatformSdks.Current.PushMessaging = push;
        var manager = new PushMessagingManager();
        manager.InitializePushMessaging();

        // The check continues on a worker thread.
        string expectedLog = "[Online] Could not resolve all push messaging dependencies: UnavailableMissing";
        // Either outcome ends the wait: the message subscription or the logged failure.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref push.MessageHandlers) == 1 || f.Logs.Texts.Contains(expectedLog),
            TimeSpan.FromSeconds(10)));
        Assert.Equal(registers, manager.isPushMessagingInitialized);
        Assert.Equal((registers ? 1 : 0, registers ? 1 : 0), (push.TokenHandlers, push.MessageHandlers));
        Assert.Equal(registers ? "token-1" : null, manager.Token);
    }
}
