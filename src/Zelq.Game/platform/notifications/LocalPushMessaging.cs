using System.Security.Cryptography;
using Zelq.Engine.Platform;

namespace Zelq.Game.Platform.Notifications;

/// <summary>
/// Push messaging on a desktop: the dependencies are always available and the token is a local one,
/// made once and kept in the preferences. No messages arrive.
/// </summary>
public sealed class LocalPushMessaging : IPushMessagingSdk
{
    public const string TokenKey = "push.token";

    private readonly object gate = new();
    private Action<string>? tokenHandlers;

    public LocalPushMessaging(Preferences preferences)
    {
        var token = preferences.GetString(TokenKey);
        if (token.Length != 64 || !token.All(Uri.IsHexDigit))
        {
            token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            preferences.SetString(TokenKey, token);
            preferences.Save();
        }
        Token = token;
    }

    public string Token { get; }

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => PushDependencyStatus.Available);

    public event Action<string> TokenReceived
    {
        add
        {
            lock (gate) tokenHandlers += value;
            // Like a real service, the token arrives a little later and not on the caller's thread.
            ThreadPool.QueueUserWorkItem(_ => value(Token));
        }
        remove
        {
            lock (gate) tokenHandlers -= value;
        }
    }

    public event Action<PushMessage> MessageReceived { add { } remove { } }
}
