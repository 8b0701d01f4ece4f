/*
 * Checks that ConfigurationFlags applies its configuration as soon as it is added to a node: no
 * frame is run, so the asset has to be filled in beforehand. The results land in the host's target
 * frame rate and in static fields.
 */
using Zelq.Engine;
using Zelq.Game.Core.Configuration;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core.Startup;

public class ConfigurationFlagsTests
{
    [Theory]
    [InlineData(null, "kept-from-before")]
    [InlineData("", "kept-from-before")]
    [InlineData("dev-player-7", "dev-player-7")]
    public void Creation_asks_for_61_fps_and_copies_a_non_empty_user_override_and_the_invite_link(string? overrideId, string expected)
    {
        using var t = new TestHost();
        // Static, so it is seeded here; a null or empty override must leave it standing.
        ConfigurationFlags.OverritenUserId = "kept-from-before";
        var config = new ConfigurationAsset();
        config.Holder.OverrideUserId = overrideId;
        config.Holder.InviteLink = "https://zelq-lottery.example/invite/abc";

        t.Host.SceneRoot.AddChild(new Node("Flags")).AddComponent(new ConfigurationFlags { ActiveConfig = config });

        Assert.Equal(61, t.Host.Time.targetFrameRate);
        Assert.Equal(expected, ConfigurationFlags.OverritenUserId);
        Assert.Equal("https://zelq-lottery.example/invite/abc", ConfigurationFlags.InviteLinkOverride);
        Assert.Equal("Bot1", ConfigurationFlags.BotUserame);
    }
}
