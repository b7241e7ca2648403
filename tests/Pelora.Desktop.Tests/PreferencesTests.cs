/*
 * Exercises the files the program keeps in its data folder, mostly the JsonPreferences store and
 * its previous generation in the .bak file. Each test writes into its own temporary folder, breaks
 * something through the BeforeStep hook or by overwriting a file, and then opens a new
 * JsonPreferences on the same path as a restart would. What the new object reads, what lies in the
 * folder and what reached the shared log decide the result. The last tests do the same for cloud
 * slots, the lock on the folder and the rotating log.
 */
using Pelora.Desktop.Files;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pelora-prefs-").FullName;
    /// <summary>
    /// Shared by all the stores one test opens, so a test that cares about one of them must note
    /// the count of lines first.
    /// </summary>
    private readonly ListLog _log = new();

    private string PrefPath => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class ListLog : ILog
    {
        public readonly List<(LogLevel Level, string Message)> Lines = [];
        public void Write(LogLevel level, string message) => Lines.Add((level, message));
    }

    [Fact]
    public void A_flush_replaces_the_file_whole_and_keeps_the_previous_generation()
    {
        var p = new JsonPreferences(PrefPath, _log);
        p.SetInt("coins", 10);
        p.SetString("name", "Ana \"the\" builder\n");
        Assert.True(p.Flush());
        p.SetInt("coins", 20);
        Assert.True(p.Flush());

        Assert.False(File.Exists(PrefPath + ".tmp"));
        var back = new JsonPreferences(PrefPath, _log);
        Assert.Equal(20, back.GetInt("coins"));
        Assert.Equal("Ana \"the\" builder\n", back.GetString("name"));
        // The backup has the same format, so it can be opened as a store of its own. It holds 10,
        // the value of the first flush, while the main file holds 20.
        var bak = new JsonPreferences(PrefPath + ".bak", _log);
        Assert.Equal(10, bak.GetInt("coins"));

        back.DeleteKey("coins");
        // The deletion shows at once, without a flush, and a missing key gives the caller's
        // default or an empty string.
        Assert.False(back.HasKey("coins"));
        Assert.Equal(5, back.GetInt("coins", 5));
        Assert.Equal("", back.GetString("coins"));
    }

    [Fact]
    public void A_failed_flush_leaves_the_stored_file_whole_and_is_tried_again()
    {
        var p = new JsonPreferences(PrefPath, _log);
        p.SetInt("coins", 1);
        Assert.True(p.Flush());
        var stored = File.ReadAllBytes(PrefPath);

        // Counted down only when the temporary file is about to be written: the first time 1 is
        // above 0 and the hook throws, the second time 0 lets the flush go on.
        int failures = 1;
        p.BeforeStep = (step, tmp) =>
        {
            if (step != JsonPreferences.FlushStep.WriteTemporary || failures-- <= 0) return;
            File.WriteAllText(tmp, "{\"coi");  // half a file, as a full disk leaves it
            throw new IOException("No space left on device");
        };
        p.SetInt("coins", 2);
        Assert.False(p.Flush());
        // Compared byte by byte with the copy taken before, so even a rewrite with the same
        // meaning would fail.
        Assert.Equal(stored, File.ReadAllBytes(PrefPath));
        Assert.False(File.Exists(PrefPath + ".tmp"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space"));

        // Nothing changed since, yet the next flush still writes what the failed one could not.
        Assert.True(p.Flush());
        Assert.Equal(2, new JsonPreferences(PrefPath, _log).GetInt("coins"));
    }

    /// <summary>Stands in for the process dying: nothing of the flush's own clean-up runs.</summary>
    private sealed class Killed : Exception;

    /// <summary>
    /// Each of the four steps comes twice, once failing with an IOException and once with a
    /// simulated death.
    /// </summary>
    public static TheoryData<JsonPreferences.FlushStep, bool> Steps => new()
    {
        { JsonPreferences.FlushStep.WriteTemporary, false }, { JsonPreferences.FlushStep.WriteTemporary, true },
        { JsonPreferences.FlushStep.Sync, false }, { JsonPreferences.FlushStep.Sync, true },
        { JsonPreferences.FlushStep.KeepPrevious, false }, { JsonPreferences.FlushStep.KeepPrevious, true },
        { JsonPreferences.FlushStep.Rename, false }, { JsonPreferences.FlushStep.Rename, true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_flush_that_fails_or_dies_at_any_step_leaves_a_whole_generation_to_start_from(JsonPreferences.FlushStep at, bool killed)
    {
        // Two flushes make two generations before the trouble starts: 2 in the main file and 1 in
        // the backup.
        var p = new JsonPreferences(PrefPath, _log);
        p.SetInt("coins", 1);
        Assert.True(p.Flush());
        p.SetInt("coins", 2);
        Assert.True(p.Flush());

        p.BeforeStep = (step, tmp) =>
        {
            if (step != at) return;
            // A death while writing leaves half a temporary file.
            if (killed && step == JsonPreferences.FlushStep.WriteTemporary) File.WriteAllText(tmp, "{\"coi");
            // The two exceptions take different ways out: Flush turns the IOException into false,
            // while Killed passes through it to the test.
            throw killed ? new Killed() : new IOException($"the disk failed at {step}");
        };
        p.SetInt("coins", 3);
        if (killed) Assert.Throws<Killed>(() => p.Flush());
        else Assert.False(p.Flush());

        // The restart finds the generation before the flush, whole, and no damage.
        var lines = _log.Lines.Count;
        // Opened over whatever the broken flush left, which after a death may include a temporary
        // file. Only lines logged from here on are checked, since the failed flush may have logged
        // its own error.
        var back = new JsonPreferences(PrefPath, _log);
        Assert.Equal(2, back.GetInt("coins"));
        Assert.DoesNotContain(_log.Lines.Skip(lines), l => l.Level != LogLevel.Information);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        var bak = new JsonPreferences(PrefPath + ".bak", _log);
        // Either value is right, depending on the step. A flush stopped early leaves 1 in the
        // backup, while one stopped at the rename may already have copied the 2 there.
        Assert.InRange(bak.GetInt("coins"), 1, 2);
        // And its first flush writes on as ever.
        back.SetInt("coins", 4);
        Assert.True(back.Flush());
        Assert.Equal(4, new JsonPreferences(PrefPath, _log).GetInt("coins"));
        // The flush of 4 moves the surviving 2 into the backup, and the lost 3 appears nowhere.
        Assert.Equal(2, new JsonPreferences(PrefPath + ".bak", _log).GetInt("coins"));
    }

    /// <summary>
    /// Damage is more than broken syntax: an array at the top and a number such as 1.5 are valid
    /// JSON, yet the store must refuse them too.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": 3, \"name\": ", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"coins\": 1.5}", true)]
    [InlineData("\0\0\0\0", true)]
    [InlineData("", false)]
    [InlineData("not json", false)]
    public void A_damaged_file_falls_back_to_the_previous_generation_or_nothing_is_kept_aside_and_says_so(string damage, bool withBackup)
    {
        var p = new JsonPreferences(PrefPath, _log);
        p.SetInt("coins", 1);
        p.Flush();
        p.SetInt("coins", 2);
        p.Flush();
        // Shows that the file reads as good beforehand, so the damage found later comes from the
        // text written next.
        Assert.False(new JsonPreferences(PrefPath, _log).FoundDamaged);
        File.WriteAllText(PrefPath, damage);
        if (!withBackup) File.Delete(PrefPath + ".bak");

        var back = new JsonPreferences(PrefPath, _log);
        Assert.True(back.FoundDamaged);
        // The backup still holds the first flush, hence 1; without it the store starts empty and
        // GetInt gives 0.
        Assert.Equal(withBackup ? 1 : 0, back.GetInt("coins"));
        var aside = Directory.GetFiles(_dir, "preferences.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damage, File.ReadAllText(aside[0]));
        // Nothing was set since the recovery, yet this flush must put a good main file back, as
        // the next line reads it.
        Assert.True(back.Flush());
        Assert.Equal(withBackup ? 1 : 0, new JsonPreferences(PrefPath, _log).GetInt("coins"));
    }

    [Fact]
    public void Damaged_copies_are_few_and_bounded_and_the_store_carries_none_of_them()
    {
        // At each of five starts the store is damaged and so is the save in its previous generation, each larger than any of ours.
        var big = new string('x', 3 * (int)KeptAside.MaxBytes);
        JsonPreferences p = null!;
        for (int i = 0; i < 5; i++)
        {
            // The leading digit makes the text invalid as a store and also marks the round it came
            // from, so the copies can be told apart below.
            File.WriteAllText(PrefPath, $"{i}{{\"pelora.data\": \"{big}");
            p = new JsonPreferences(PrefPath, _log);
            Assert.True(p.FoundDamaged);
            p.KeepAside("pelora.data", i + big);
        }

        foreach (var kind in (string[])["preferences.json", "pelora.data"])
        {
            // The copies are expected oldest first: of rounds 0 to 4, those of 2, 3 and 4 remain.
            var copies = KeptAside.Copies(Path.Combine(_dir, kind));
            Assert.Equal(KeptAside.MaxCopies, copies.Length);
            // The newest stay, each cut to the bound.
            Assert.Equal(["2", "3", "4"], copies.Select(c => File.ReadAllText(c)[..1]));
            Assert.All(copies, c => Assert.Equal(KeptAside.MaxBytes, new FileInfo(c).Length));
        }
        p.SetInt("coins", 1);
        Assert.True(p.Flush());
        // Under 100 bytes there is room for the one small key but not for any of the large texts.
        Assert.True(new FileInfo(PrefPath).Length < 100);
    }

    [Fact]
    public void A_cloud_write_that_fails_leaves_no_temporary_file()
    {
        var cloud = Path.Combine(_dir, "cloud");
        // The second argument runs each callback on the spot, so slot and error are set by the
        // time Open and Write return.
        var slots = new Services.FolderSavedGames(cloud, a => a(), _log);
        ISavedGame slot = null!;
        slots.Open("Pelora1", (_, s) => slot = s!);
        // The slot's place is taken, so that the write fails after its temporary file was made, as on a full disk.
        Directory.CreateDirectory(Path.Combine(cloud, "Pelora1", "taken"));
        string error = "";
        slots.Write(slot, [1, 2, 3], (e, _) => error = e);
        Assert.NotEqual("", error);
        // Only the directory that blocked the write may remain; a leftover temporary file would be
        // a second entry.
        Assert.Equal(["Pelora1"], Directory.GetFileSystemEntries(cloud).Select(Path.GetFileName));
    }

    [Fact]
    public void The_data_folder_is_held_by_one_owner_at_a_time()
    {
        // The block disposes the first owner before the folder is opened again below, which shows
        // that the hold ends with its owner.
        using (var first = DataFolder.Open(_dir))
        {
            var e = Assert.Throws<StartupException>(() => DataFolder.Open(_dir));
            Assert.Contains("already", e.Message);
        }
        using var again = DataFolder.Open(_dir);
    }

    [Fact]
    public void The_log_rotates_when_it_grows_too_large()
    {
        var path = Path.Combine(_dir, "pelora.log");
        // The messages alone come to about 17,000 characters, some four times the limit, so the
        // log has to rotate. It is disposed before the files are read.
        using (var log = new FileLog(path, maxBytes: 4096))
            for (int i = 0; i < 400; i++) log.Write(LogLevel.Information, $"line {i} of the log, long enough to fill it");
        // The extra 200 bytes leave room for a line that carries the file past the limit.
        Assert.True(new FileInfo(path).Length < 4096 + 200);
        Assert.True(File.Exists(path + ".1"));
        Assert.Contains("line 399", File.ReadAllText(path));
    }
}
