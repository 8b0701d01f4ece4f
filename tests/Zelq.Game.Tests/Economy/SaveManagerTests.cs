/*
 * Runs the save manager inside a test host against a temporary data folder that outlives the host,
 * so a test can quit and start again on the same files. Covered are what survives a restart, how
 * the JSON is written and read, the fallback from a damaged save to the last good one, and when
 * requests, pausing, quitting and resetting touch the disk. Writes finish in the background, so
 * tests wait for them before looking at files or closing the host.
 */
using Zelq.Game.Economy;

namespace Zelq.Game.Tests.Economy;

public class SaveManagerTests
{
    [Fact]
    public void The_record_survives_a_restart_with_the_sound_switch_and_without_the_paypal_flag()
    {
        using var fx = new SaveFixture();
        using (var t = fx.Start())
        {
            var save = SaveFixture.Manager.saveObject!;
            Assert.True(save.ps is { hasSound: true, soundOn: true, social: true, tutorialStep: 0 });
            // Starting with defaults writes nothing by itself; the file appears only after a save.
            Assert.False(File.Exists(fx.SavePath));
            save.ps.soundOn = false;
            save.ps.tutorialStep = 4;
            save.ps.nextAdReset = 1_798_675_200;
            save.cachedV = 123_456;
            save.daily = "daily-ä-1";
            save.weekly = null;
            save.IsPaypalAuth = true;
            SaveFixture.Manager.ForceSave();
            // The wait comes before the host is disposed, so the second start is sure to find the
            // finished file.
            SaveFixture.WaitForWrites();
        }
        using (var t = fx.Start())
        {
            var save = SaveFixture.Manager.saveObject!;
            // Only soundOn was changed before saving, yet hasSound comes back false as well:
            // writing copies the switch into it.
            Assert.True(save.ps is { hasSound: false, soundOn: false, tutorialStep: 4, nextAdReset: 1_798_675_200 });
            Assert.Equal(123_456, save.cachedV);
            Assert.Equal("daily-ä-1", save.daily);
            // A null string is stored as empty text, so it doesn't come back as null.
            Assert.Equal("", save.weekly);
            Assert.False(save.IsPaypalAuth);
        }
    }

    [Fact]
    public void Json_has_the_members_in_order_and_reading_takes_the_stored_sound_switch()
    {
        var record = SaveObject.CreateDefault();
        record.ps.soundOn = false;
        record.daily = null;
        Assert.Equal(
            "{\"ps\":{\"tutorialStep\":0,\"offerwallTutorial\":false,\"hasSound\":false,\"social\":true," +
            "\"adsSequenceIndex\":0,\"ticketsAds\":0,\"nextAdReset\":0,\"ticketsBought\":0,\"soundOn\":false}," +
            "\"cachedV\":0,\"daily\":\"\",\"weekly\":\"\",\"countryIso\":\"\"}",
            record.ToJson());

        // The two sound fields disagree on purpose: hasSound wins, so soundOn ends up false.
        // Unknown members are skipped, and missing ones such as social keep their defaults.
        var read = SaveObject.FromJson("{\"ps\":{\"hasSound\":false,\"soundOn\":true,\"extra\":1},\"cachedV\":7,\"unknown\":[1]}")!;
        Assert.False(read.ps.soundOn);
        Assert.Equal(7, read.cachedV);
        Assert.Equal("", read.countryIso);
        Assert.True(read.ps.social);
    }

    /// <summary>
    /// Covers broken syntax, a wrong root type, a null record, a null profile and members of the
    /// wrong type.
    /// </summary>
    public static TheoryData<string> NotRecords => new()
    {
        "not json", "[1,2,3]", "null", "{\"ps\":null}", "{\"cachedV\":\"many\"}", "{\"ps\":{\"tutorialStep\":true}}",
    };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void A_text_that_is_not_a_save_record_counts_as_an_unreadable_file(string text)
    {
        using var fx = new SaveFixture();
        // The text is encrypted correctly, so decoding succeeds and only the record parsing can
        // reject it.
        File.WriteAllBytes(fx.SavePath, EncryptSaveJob.BuildFileBytes(text, SaveManagerPassphrase));
        using var t = fx.Start();
        Assert.Equal(0, SaveFixture.Manager.saveObject!.cachedV);
        Assert.True(SaveFixture.Manager.saveObject.ps.soundOn);
        Assert.False(File.Exists(fx.SavePath));
    }

    [Theory]
    [MemberData(nameof(SaveFileTests.UnreadableKinds), MemberType = typeof(SaveFileTests))]
    public void Unreadable_save_files_are_replaced_by_defaults(string kind)
    {
        using var fx = new SaveFixture();
        // Both values differ from the defaults, so a zero after loading shows that nothing was
        // taken from the damaged file.
        var stored = "{\"ps\":{\"tutorialStep\":9},\"cachedV\":99}";
        File.WriteAllBytes(fx.SavePath, SaveFileTests.UnreadableFile(kind, stored, SaveManagerPassphrase));
        using var t = fx.Start();
        Assert.Equal(0, SaveFixture.Manager.saveObject!.cachedV);
        Assert.Equal(0, SaveFixture.Manager.saveObject.ps.tutorialStep);
        Assert.False(File.Exists(fx.SavePath));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut mid-cipher")]
    [InlineData("one byte flipped")]
    public void A_damaged_save_falls_back_to_the_last_good_one_and_only_both_damaged_start_afresh_with_one_notice(string kind)
    {
        using var fx = new SaveFixture();
        var lastGood = Path.Combine(fx.DataDir, SaveManager.lastGoodFile + LocalFilePathAssistant.FileExtension);
        // Two writes: the second keeps the first beside it, byte for byte.
        using (var t = fx.Start())
        {
            var save = SaveFixture.Manager.saveObject!;
            save.ps.tutorialStep = 7;
            SaveFixture.Manager.ForceSave();
            SaveFixture.WaitForWrites();
            // The first write has no predecessor to keep, so no last-good file exists yet.
            Assert.False(File.Exists(lastGood));
            var first = File.ReadAllBytes(fx.SavePath);
            save.ps.tutorialStep = 9;
            SaveFixture.Manager.ForceSave();
            SaveFixture.WaitForWrites();
            Assert.Equal(first, File.ReadAllBytes(lastGood));
        }

        File.WriteAllBytes(fx.SavePath, SaveFileTests.UnreadableFile(kind, "{\"ps\":{\"tutorialStep\":9}}", SaveManagerPassphrase));
        using (var t = fx.Start())
        {
            // Step 9 was in the damaged file; 7 comes from the last-good copy. Since that progress
            // was recovered, no loss is reported.
            Assert.Equal(7, SaveFixture.Manager.saveObject!.ps.tutorialStep);
            Assert.False(SaveFixture.Manager.TakeSaveLostNotice());
        }

        File.WriteAllBytes(fx.SavePath, SaveFileTests.UnreadableFile(kind, "{}", SaveManagerPassphrase));
        // Both copies are damaged now, so there is nothing to fall back to.
        File.WriteAllBytes(lastGood, SaveFileTests.UnreadableFile(kind, "{}", SaveManagerPassphrase));
        using (var t = fx.Start())
        {
            Assert.Equal(0, SaveFixture.Manager.saveObject!.ps.tutorialStep);
            Assert.True(SaveFixture.Manager.TakeSaveLostNotice());
            // Taking the notice clears it, so the player is told once.
            Assert.False(SaveFixture.Manager.TakeSaveLostNotice());
        }

        // A first start has nothing to lose and says nothing.
        using var fresh = new SaveFixture();
        using (var t = fresh.Start())
            Assert.False(SaveFixture.Manager.TakeSaveLostNotice());
    }

    /// <summary>
    /// Files built by hand must use the same passphrase setting as the manager, or each would count
    /// as unreadable whatever its content.
    /// </summary>
    private static string SaveManagerPassphrase => Zelq.Game.Core.Configuration.GameSettings.BuildDefaults()[SaveManager.PassphraseSetting]!;

    [Fact]
    public void Five_requests_in_ten_seconds_give_one_write_at_once_and_one_after_the_cooldown()
    {
        using var fx = new SaveFixture();
        using var t = fx.Start(onlineReady: true);
        var writes = new List<double>();
        byte[] last = [];
        void Frame(double seconds)
        {
            t.Frame(seconds);
            SaveFixture.WaitForWrites();
            var now = File.Exists(fx.SavePath) ? File.ReadAllBytes(fx.SavePath) : [];
            // Every write draws a new salt and IV, so changed bytes reveal a write even when the
            // record is the same.
            if (!now.AsSpan().SequenceEqual(last)) writes.Add(t.Host.ElapsedSinceStart.TotalSeconds);
            last = now;
        }

        Frame(5);
        // Without a request, readiness alone doesn't cause a write.
        Assert.Empty(writes);
        double start = t.Host.ElapsedSinceStart.TotalSeconds;
        // Requests fall at 0, 2.5, 5, 7.5 and 10 seconds. The first is written within a frame or
        // so; the other four merge into one write 60 seconds later. Running on to 130 seconds
        // would expose a third write after another cooldown.
        for (int i = 0; i < 5; i++)
        {
            SaveFixture.Manager.RequestSave();
            for (int f = 0; f < 25; f++) Frame(0.1);
        }
        while (t.Host.ElapsedSinceStart.TotalSeconds < start + 130) Frame(0.1);

        Assert.Equal(2, writes.Count);
        Assert.InRange(writes[0] - start, 0, 0.15);
        Assert.InRange(writes[1] - writes[0], 60, 60.15);
    }

    [Fact]
    public void Nothing_is_written_before_the_online_manager_is_ready_but_pausing_writes_at_once()
    {
        using var fx = new SaveFixture();
        using var t = fx.Start(onlineReady: false);
        SaveFixture.Manager.saveObject!.cachedV = 5;
        SaveFixture.Manager.RequestSave();
        // Ninety seconds exceeds the 60-second cooldown, so only the missing readiness can be
        // holding the request back.
        t.Step(90, frameSeconds: 0.5);
        SaveFixture.WaitForWrites();
        Assert.False(File.Exists(fx.SavePath));

        // Pausing bypasses the readiness check, as the process may not get another chance to save.
        t.Host.SetPaused(true);
        SaveFixture.WaitForWrites();
        Assert.Contains("\"cachedV\":5", Zelq.Game.Economy.LocalFilePathAssistant.LoadFileInternal(fx.SavePath, SaveManagerPassphrase));
    }

    [Fact]
    public void Quitting_writes_and_reset_starts_a_new_profile_keeping_the_rest()
    {
        using var fx = new SaveFixture();
        using (var t = fx.Start())
        {
            var save = SaveFixture.Manager.saveObject!;
            save.cachedV = 42;
            save.ps.tutorialStep = 7;
            save.ps.soundOn = false;
            t.Host.Quit();
            // There is no wait here: the file must already exist when Quit returns.
            Assert.True(File.Exists(fx.SavePath));

            SaveFixture.Manager.ResetAll();
            Assert.False(File.Exists(fx.SavePath));
            // The record object stays the same and keeps cachedV; only the profile part goes back
            // to defaults.
            Assert.Equal(42, save.cachedV);
            Assert.True(save.ps is { tutorialStep: 0, soundOn: true });
            t.Frame();
            // After one frame the profile manager must hold the very object in save.ps, or later
            // changes would go to a profile that is never saved.
            Assert.Same(save.ps, PlayerProfileManager.instance!.profileSave);
        }
    }
}
