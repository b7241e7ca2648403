/*
 * Checks how the game syncs its save with a cloud slot: when a copy is offered to the player, when
 * the local game overwrites it, and what becomes of a slot that is damaged, foreign or gone. The
 * slot is mostly a file in a temporary folder, so two games started one after the other share it
 * as two devices would. Tests make altered copies from the running game's own save with Copy and
 * Set, put them in the slot and run a Cycle so that CloudSaveManager meets them. Play time decides
 * which game is the one to keep.
 */
using CsCheck;
using Pelora.Desktop.Services;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own.
    /// </summary>
    private readonly string _cloud = Directory.CreateTempSubdirectory("pelora-cloud-").FullName;
    private string Slot => Path.Combine(_cloud, CloudSaveManager.SlotName);

    public void Dispose()
    {
        // One test deletes the folder itself, and deleting a missing folder would throw.
        if (Directory.Exists(_cloud)) Directory.Delete(_cloud, true);
    }

    /// <summary>A game whose saved-games slot is a file in the shared cloud folder; answers come on the next frame.</summary>
    private TestGame Start(Action<Action>? later = null)
    {
        var services = new MemoryServices();
        var game = TestGame.Start(services: services);
        // Has to be set before the first sync asks for the slots, or the memory services would
        // make in-memory ones. With no argument, an answer runs as soon as it is handed over.
        services.SavedGames = new FolderSavedGames(_cloud, later ?? (a => a()));
        return game;
    }

    /// <summary>One sync cycle: the sign-in wait, then 30 seconds.</summary>
    private static void Cycle(TestGame game) => game.Run(CloudSaveManager.CycleSeconds + 4);

    /// <summary>
    /// Saves first so that the bytes hold the game as it is now, then decodes them, lets the caller
    /// change the list and encodes it again.
    /// </summary>
    private static byte[] Copy(Action<List<SaveManager.SaveObject>> change)
    {
        SaveManager.Instance.Save();
        var list = SaveManager.LoadFromBytes(SaveManager.Instance.SaveData);
        change(list);
        return SaveManager.SaveToBytes(list);
    }

    /// <summary>
    /// First throws when no record has the name, so a renamed record fails the test and cannot turn
    /// the change into nothing.
    /// </summary>
    private static void Set(List<SaveManager.SaveObject> list, string name, object? value) => list.First(r => r.Name == name).Data = value;

    [Fact]
    public void TwoDataFoldersSharingACloudFolderCarryTheLongerGameAcross()
    {
        double playedThere;
        using (var there = Start())
        {
            GameManager.instance.AddMoney(4321);
            for (int i = 0; i < 3; i++) Cycle(there);
            // Read from the slot and not from the game, which may have played on since its last
            // upload.
            playedThere = Played(File.ReadAllBytes(Slot));
            Assert.Empty(there.Errors);
        }
        var slot = File.ReadAllBytes(Slot);

        using var here = Start();
        // The offer depends on the other game having been played longer, so a clear lead is made
        // sure of before the cycle.
        Assert.True(GameManager.instance.TimePlayed < playedThere - 5);
        Cycle(here);
        var manager = CloudSaveManager.Instance!;
        Assert.True(manager.WaitingToLoad);
        var offer = Assert.Single(NotificationsManager.Instance.Notifications, n => n.NotificationType == NotificationType.CloudSaveAvailable);
        var payload = Assert.IsType<CloudSaveManager.CloudSaveData>(offer.NotificationObject);
        Assert.Equal(0, payload.City!.ID);
        Assert.True(payload.Money >= 4321);
        // Offered, not overwritten, and no more writes in this run.
        Cycle(here);
        Assert.Equal(slot, File.ReadAllBytes(Slot));

        // The player opens the offer's bubble and loads the other game.
        here.Run(1);
        here.Click(NotificationsUI.Instance!.notificationsIconsList.Last(i => i.notification.NotificationType == NotificationType.CloudSaveAvailable).Bubble);
        here.Run(0.6);
        here.Click(NotificationPanel.Instance!.rightOKButton);
        // Loading replaces the GameManager, so for a while there may be none or a destroyed one;
        // the play time then tells that the adopted game is in.
        here.RunUntil(() => GameManager.instance is { IsDestroyed: false } g && g.TimePlayed >= playedThere, 1200);
        Assert.True(GameManager.instance.Money >= 4321);

        // The adopted game syncs on in this run: the slot follows its play.
        Assert.Same(manager, CloudSaveManager.Instance);
        Cycle(here);
        Cycle(here);
        Assert.False(manager.WaitingToLoad);
        // Two cycles have passed, so the slot must be ahead by more than one cycle's 30 seconds.
        Assert.True(Played(File.ReadAllBytes(Slot)) > playedThere + CloudSaveManager.CycleSeconds);
        Assert.Empty(here.Errors);
    }

    private static double Played(byte[] slot) => (double)SaveManager.LoadFromBytes(slot).First(r => r.Name == "TimePlayed").Data!;

    [Fact]
    public void ACopyPlayedLessIsOverwrittenByTheLocalGame()
    {
        using (var first = Start()) Cycle(first);
        using var game = Start();
        // Forty seconds is more than the 34 of the first game's only cycle, so this game outplays
        // the copy.
        game.Run(40);
        var before = File.ReadAllBytes(Slot);
        Cycle(game);
        Assert.NotEqual(before, File.ReadAllBytes(Slot));
        Assert.False(CloudSaveManager.Instance!.WaitingToLoad);
    }

    [Fact]
    public void ACopyFromElsewhereIsReadAfterTheGameHasReadBackItsOwn()
    {
        using var game = Start();
        // Two cycles let the game upload and then meet its own copy, which must not be taken for
        // another device's.
        Cycle(game);
        Cycle(game);
        Assert.False(CloudSaveManager.Instance!.WaitingToLoad);
        // Another device sends up a game played longer, byte for byte like ours but for its play time.
        File.WriteAllBytes(Slot, Copy(list => Set(list, "TimePlayed", GameManager.instance.TimePlayed + 600)));
        Cycle(game);
        Assert.True(CloudSaveManager.Instance!.WaitingToLoad);
        Assert.Single(NotificationsManager.Instance.Notifications, n => n.NotificationType == NotificationType.CloudSaveAvailable);
        Assert.Empty(game.Errors);
    }

    /// <summary>Puts a bad copy, longer played than the game, in the slot; the bytes put there, or null for no file.</summary>
    private byte[]? PutBadSlot(string kind)
    {
        // The altered copy claims a million seconds of play, so the sync cannot pass it over as
        // the shorter game and the damage alone decides.
        byte[] longer(Action<List<SaveManager.SaveObject>> change) => Copy(l =>
        {
            Set(l, "TimePlayed", 1e6);
            change(l);
        });
        byte[] bytes;
        switch (kind)
        {
            case "truncated":
                var good = longer(_ => { });
                bytes = good[..(good.Length / 2)];
                break;
            case "random":
                // Fixed bytes, the same in each run: 0, 138, 25 and so on, repeating after 251.
                bytes = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251))];
                break;
            case "huge":
                // One byte over the limit, and closed before the sync opens it. Only the length
                // matters, so there are no bytes to hand back.
                using (var f = File.Create(Slot)) f.SetLength(FolderSavedGames.MaxSlotBytes + 1);
                return null;
            case "unreadable":
                // A folder under the slot's name: the path exists but cannot be read as a file.
                Directory.CreateDirectory(Slot);
                return null;
            case "wrong-city-type": bytes = longer(l => Set(l, "CurrentCityID", "3")); break;
            case "unknown-city": bytes = longer(l => Set(l, "CurrentCityID", 99)); break;
            case "wrong-money-type": bytes = longer(l => Set(l, "Money", "lots")); break;
            case "money-not-a-number": bytes = longer(l => Set(l, "Money", double.NaN)); break;
            default: throw new ArgumentException(kind);
        }
        File.WriteAllBytes(Slot, bytes);
        return bytes;
    }

    private string[] KeptAside => Directory.GetFiles(_cloud, CloudSaveManager.SlotName + ".damaged-*");

    /// <summary>Slots this game cannot read or does not know, which may be another version's: left as they are.</summary>
    public static TheoryData<string> ForeignSlots => ["huge", "unreadable", "unknown-city"];

    [Theory]
    [MemberData(nameof(ForeignSlots))]
    public void AForeignSlotIsLoggedAndHarmsNeitherTheGameNorTheSlot(string kind)
    {
        using var game = Start();
        GameManager.instance.AddMoney(99);
        PutBadSlot(kind);
        // -1 stands for no file, as in the unreadable case, where a folder has the name and
        // File.Exists is false.
        var slotBefore = File.Exists(Slot) ? new FileInfo(Slot).Length : -1;
        var money = GameManager.instance.Money;

        Cycle(game);
        Cycle(game);
        Assert.False(CloudSaveManager.Instance!.WaitingToLoad);
        Assert.DoesNotContain(NotificationsManager.Instance.Notifications, n => n.NotificationType == NotificationType.CloudSaveAvailable);
        // Either message will do, since the cases fail at different points: in reading the slot or
        // in judging what was read.
        Assert.Contains(game.Log.Lines, l => l.Message.StartsWith("Reading saved game data failed", StringComparison.Ordinal) || l.Message.StartsWith("The cloud copy", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message == "Saved game data has been written successfully!");
        Assert.Equal(slotBefore, File.Exists(Slot) ? new FileInfo(Slot).Length : -1);
        Assert.Empty(KeptAside);
        // Income may come in during the two cycles, so the money is only held from below.
        Assert.True(GameManager.instance.Money >= money);
        Assert.Empty(game.Errors);
    }

    public static TheoryData<string> DamagedSlots => ["truncated", "random", "wrong-city-type", "wrong-money-type", "money-not-a-number"];

    [Theory]
    [MemberData(nameof(DamagedSlots))]
    public void ADamagedSlotIsKeptAsideToldOnceAndTheSyncGoesOn(string kind)
    {
        using var game = Start();
        GameManager.instance.AddMoney(99);
        var damaged = PutBadSlot(kind)!;

        Cycle(game);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(KeptAside)));
        Assert.Contains("cloud save was damaged", MessageUI.Instance._text.Text, StringComparison.Ordinal);
        Assert.True(MessageUI.Instance.IsShowing);
        game.Click(MessageUI.Instance._curtainButton);
        game.Run(1);
        // The local game went up in its place.
        var uploaded = SaveManager.LoadFromBytes(File.ReadAllBytes(Slot));
        Assert.True((double)uploaded.First(r => r.Name == "Money").Data! >= 99);

        // The same damage back again, as a synced folder may bring it: put right again, kept and told no more.
        File.WriteAllBytes(Slot, damaged);
        Cycle(game);
        Cycle(game);
        Assert.False(MessageUI.Instance.IsShowing);
        Assert.Single(KeptAside);
        // The slot must hold the very bytes of the latest local save, not just a readable one.
        Assert.Equal(SaveManager.Instance.SaveData, File.ReadAllBytes(Slot));
        Assert.False(CloudSaveManager.Instance!.WaitingToLoad);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Damaged copies of a real cloud copy, each read as a sync cycle reads the slot: refused with a warning, or
    /// offered with figures a game can hold; never an exception, a hang or a runaway allocation.
    /// </summary>
    [Fact]
    public void DamagedCloudCopiesAreRefusedOrOfferedWithSoundFigures()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        HousesManager.Instance.BuildHouse(0);
        GameManager.instance.AddMoney(98_765.4);
        // The long play time makes a whole copy worth offering, so damaged ones are not turned
        // down merely for being the shorter game.
        var original = Copy(l => Set(l, "TimePlayed", 1e6));
        var slots = (MemorySavedGames)services.SavedGames!;
        ISavedGame slot = null!;
        // The memory slots answer inside Open, so slot is set when the call returns.
        slots.Open(CloudSaveManager.SlotName, (_, s) => slot = s!);
        var manager = CloudSaveManager.Instance!;
        var notifications = NotificationsManager.Instance.Notifications;
        int offered = 0;

        // One to four mutations are applied in turn, each to the result of the one before. The
        // sampling keeps to one thread because the samples share one game, one slot and one list
        // of notifications.
        Tests.Foundation.Persistence.SaveCodecTests.GenMutation.Array[1, 4]
            .Select(mutations => mutations.Aggregate(original, (bytes, mutate) => mutate(bytes)))
            .Sample(bytes => Tests.Foundation.Persistence.SaveCodecTests.Guarded(bytes, () =>
            {
                slots.Slots[CloudSaveManager.SlotName] = bytes;
                // Offers from earlier samples go first, or one of them would be taken for the
                // answer to these bytes.
                notifications.RemoveAll(n => n.NotificationType == NotificationType.CloudSaveAvailable);
                manager.ReadSavedGame(slot);
                // No offer means the copy was refused, which is a valid outcome here.
                if (notifications.FirstOrDefault(n => n.NotificationType == NotificationType.CloudSaveAvailable)?.NotificationObject is not CloudSaveManager.CloudSaveData offer) return;
                offered++;
                // IsFinite is needed beside the sign checks, because positive infinity passes >=
                // 0.
                Assert.True(offer.City is not null && double.IsFinite(offer.Money) && offer.Money >= 0 && offer.Gold >= 0
                    && double.IsFinite(offer.PrestigePoints) && offer.PrestigePoints >= 0, $"offered {offer}");
            }), iter: Tests.Foundation.Persistence.SaveCodecTests.Mutations, threads: 1);

        // Without this the test would pass with every copy refused and no figure checked.
        Assert.True(offered > 0, "no damaged copy was whole enough to be offered");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheCloudFolderVanishingEndsOnlyThatCycle()
    {
        bool vanish = true;
        // The folder goes right after the first answer, the open's, and before the read.
        using var game = Start(answer =>
        {
            answer();
            // The flag is cleared with the first deletion, so the next cycle finds the folder left
            // alone.
            if (vanish) { Directory.Delete(_cloud, true); vanish = false; }
        });
        Cycle(game);
        Assert.False(Directory.Exists(_cloud));
        Assert.Contains(game.Log.Lines, l => l.Message.StartsWith("Reading saved game data failed with error:", StringComparison.Ordinal));

        Cycle(game);
        // The test does not make the folder again, so the sync must have done so in order to write
        // the slot.
        Assert.True(File.Exists(Slot));
        Assert.Contains(game.Log.Lines, l => l.Message == "Saved game data has been written successfully!");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AListWithoutItsCityIsNotUploaded()
    {
        using var game = Start();
        Cycle(game);
        var uploaded = File.ReadAllBytes(Slot);
        var noCity = Copy(l => l.RemoveAll(r => r.Name == "CurrentCityID"));

        ISavedGame? slot = null;
        // A second view of the same folder, answering at once, so slot is set before it is used
        // below.
        new FolderSavedGames(_cloud, a => a()).Open(CloudSaveManager.SlotName, (_, s) => slot = s);
        CloudSaveManager.Instance!.WriteSavedGame(slot!, noCity);
        Assert.Equal(uploaded, File.ReadAllBytes(Slot));
        Assert.Contains(game.Log.Lines, l => l.Message == "The local save names no city yet. Not saving");
    }

    [Theory]
    [MemberData(nameof(Tests.Foundation.SaveTests.Unreachable), MemberType = typeof(Tests.Foundation.SaveTests))]
    public void ACopyHoldingAFigureNoGameReachesIsNotOffered(string name, double value)
    {
        using var game = Start();
        Tests.Foundation.SaveTests.PlayEveryList();
        // The play above comes first because this copy is taken from the game's own save. With the
        // long play time set, the one unreachable figure is what stands between the copy and an
        // offer.
        File.WriteAllBytes(Slot, Copy(l =>
        {
            Set(l, "TimePlayed", 1e6);
            Tests.Foundation.SaveTests.Put(l, name, value);
        }));
        Cycle(game);
        Cycle(game);
        Assert.False(CloudSaveManager.Instance!.WaitingToLoad);
        Assert.DoesNotContain(NotificationsManager.Instance.Notifications, n => n.NotificationType == NotificationType.CloudSaveAvailable);
    }
}
