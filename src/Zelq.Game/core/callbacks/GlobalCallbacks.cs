using Zelq.Engine;

namespace Zelq.Game.Core.Callbacks;

/// <summary>
/// The game-wide callback lists, created empty at first use and kept per host. Partial: the lists
/// whose argument type belongs to another subsystem sit in a file of their own here; a subsystem may
/// also keep a list beside its type through <see cref="Get{TList}"/>.
/// </summary>
public static partial class GlobalCallbacks
{
    private sealed class Lists
    {
        public readonly Dictionary<string, RemovableDelegate> byName = new();
    }

    /// <summary>The list called <paramref name="name"/> in the running host, created on first use.</summary>
    internal static TList Get<TList>(string name) where TList : RemovableDelegate, new()
    {
        var lists = HostLocal<Lists>.Value.byName;
        if (!lists.TryGetValue(name, out var list))
        {
            list = new TList();
            lists[name] = list;
        }
        return (TList)list;
    }

    public static GenericVoidDelegate<ScreenEnum> ItemPlayedDlg => Get<GenericVoidDelegate<ScreenEnum>>(nameof(ItemPlayedDlg));
    public static EmptyVoidDelegate SoundChangeDlg => Get<EmptyVoidDelegate>(nameof(SoundChangeDlg));
    public static EmptyVoidDelegate CachedVouchersChangedDlg => Get<EmptyVoidDelegate>(nameof(CachedVouchersChangedDlg));
    public static EmptyVoidDelegate CanEnableBuyButtonDlg => Get<EmptyVoidDelegate>(nameof(CanEnableBuyButtonDlg));
    public static EmptyVoidDelegate ShouldDisableBuyButtonDlg => Get<EmptyVoidDelegate>(nameof(ShouldDisableBuyButtonDlg));
    public static GenericVoidDelegate<bool> OnSocialLoginStatusChanged => Get<GenericVoidDelegate<bool>>(nameof(OnSocialLoginStatusChanged));

    public static void UnregisterAll() => CallbacksHolder.UnregisterAllDelegates();
}
