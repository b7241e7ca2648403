using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Foundation.Persistence;
using Pelora.Foundation.Persistence.Nrbf;
using Pelora.Host.Platform;
using Pelora.UI;

namespace Pelora.Services;

/// <summary>
/// Keeps a copy of the saved game in the game services' slot, every 30 seconds once the player is signed in.
/// A copy played more than 5 seconds longer than this game is offered instead of overwritten.
/// </summary>
public sealed class CloudSaveManager : Component
{
    public const string SlotName = "Pelora1";
    public const double CycleSeconds = 30;
    public const double Margin = 5;

    /// <summary>The term of what the player is told about a damaged cloud copy.</summary>
    public const string DAMAGED_TERM = "Cloud/Damaged";

    /// <summary>What the offer shows of the cloud copy.</summary>
    public sealed record CloudSaveData(City? City, double Money, int Gold, double PrestigePoints);

    public static CloudSaveManager? Instance { get; private set; }

    private ISavedGame? _mySavedGame;
    private byte[] _savedGameData = [];
    private bool _saveOpened, _saveRead, _writing, _waitingToLoad;
    private bool _answered;
    private double _saveTimePlayed = -1;
    // The copy this game last sent up and its play time: read back in the next cycle, it needs no second decoding.
    private byte[]? _sent;
    private double _sentTimePlayed;
    // The damaged copy last kept aside: read again while the write over it fails, it is neither kept nor told twice.
    private byte[]? _keptAside;

    /// <summary>Play time of the cloud copy as last read: -1 not read yet, 0.1 an empty slot, 0.01 a copy that cannot be used.</summary>
    public double CloudTimePlayed => _saveTimePlayed;
    public bool WaitingToLoad => _waitingToLoad;

    private static ISavedGames? SavedGames => PlatformServices.Get<IGameServices>()?.SavedGames;
    private Logger Log => Engine!.Log;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    protected override void Start() => Run(CloudSaveCoroutine(), SyncTag);

    private const string SyncTag = "sync";

    private IEnumerable<Wait> CloudSaveCoroutine()
    {
        yield return Wait.Seconds(3);
        Log.Info("CloudSave waiting for user authenticated");
        yield return Wait.Until(() => SocialManager.UserAuthenticated);
        while (true)
        {
            yield return Wait.Seconds(CycleSeconds);
            if (SaveManager.Instance is not { Loaded: true, SaveData.Length: > 0 } || SavedGames is null) continue;

            Log.Info("OpenSavedGame");
            OpenSavedGame();
            yield return Wait.Until(() => _answered);
            if (!_saveOpened) continue;

            Log.Info("ReadSavedGame");
            ReadSavedGame(_mySavedGame!);
            yield return Wait.Until(() => _answered);
            if (!_saveRead) continue;

            if (_waitingToLoad) yield break;
            Log.Info("WriteSavedGame");
            WriteSavedGame(_mySavedGame!, SaveManager.Instance!.SaveData);
            yield return Wait.Until(() => !_writing);
        }
    }

    public void OpenSavedGame()
    {
        _saveOpened = false;
        _answered = false;
        SavedGames!.Open(SlotName, (error, slot) =>
        {
            _answered = true;
            if (error.Length > 0)
            {
                Log.Info("Open saved game failed with error: " + error);
                return;
            }
            Log.Info("Saved game opened successfully!");
            _mySavedGame = slot;
            _saveOpened = slot is not null;
        });
    }

    public void ReadSavedGame(ISavedGame savedGame)
    {
        _saveRead = false;
        _answered = false;
        if (!savedGame.IsOpen)
        {
            _answered = true;
            return;
        }
        SavedGames!.Read(savedGame, (error, slot, bytes) =>
        {
            _answered = true;
            if (error.Length > 0)
            {
                Log.Info("Reading saved game data failed with error: " + error);
                return;
            }
            Log.Info("Saved game data has been retrieved successfully!");
            if (slot is not null) _mySavedGame = slot;
            _saveRead = ReadCloudCopy(bytes);
        });
    }

    /// <summary>False when the copy cannot be trusted: then it is neither offered nor overwritten in this cycle.</summary>
    private bool ReadCloudCopy(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            _saveTimePlayed = 0.1;
            Log.Info("The saved game has no data!");
            return true;
        }
        // The copy this game sent up last cycle, still there: it fits, and its play time is known without decoding it again.
        // Should it be ahead of the game, it goes the long way, to the offer.
        if (_sent is { } sent && bytes.AsSpan().SequenceEqual(sent) && !AheadOfGame(_sentTimePlayed))
        {
            _savedGameData = bytes;
            _saveTimePlayed = _sentTimePlayed;
            return true;
        }
        List<SaveManager.SaveObject> list;
        try
        {
            list = SaveManager.LoadFromBytes(bytes);
        }
        catch (Exception e) when (e is SaveFormatException or FormatException or InvalidCastException or OverflowException or EndOfStreamException or ArgumentException)
        {
            Log.Warning("The cloud copy could not be read: " + e.Message);
            KeepDamagedAside(bytes);
            // A copy that cannot be used: the write puts the local save over it.
            _saveTimePlayed = 0.01;
            return true;
        }
        if (Misfit(list) is { } misfit)
        {
            Log.Warning("The cloud copy is not a game of this version: " + misfit);
            return false;
        }
        _savedGameData = bytes;
        if (First(list, "TimePlayed") is not { } played) return true;
        _saveTimePlayed = Convert.ToDouble(played.Data, CultureInfo.InvariantCulture);

        if (GameManager.instance is { IsDestroyed: false } game && SaveManager.Instance is { Loaded: true }
            && _saveTimePlayed > game.TimePlayed + Margin)
        {
            if (First(list, "CurrentCityID")?.Data is int cityId)
            {
                var payload = new CloudSaveData(
                    CityManager.instance.CityByID(cityId),
                    Number(list, "Money"),
                    First(list, "Gold")?.Data is int gold ? gold : 0,
                    Number(list, "PrestigePoints"));
                Log.Info("We can load Save here!");
                _waitingToLoad = true;
                NotificationsManager.Instance?.ShowNotification(NotificationType.CloudSaveAvailable, payload, false);
            }
            else
            {
                _saveTimePlayed = 0.01;
                Log.Info("Problem reading save data!");
            }
        }
        return true;
    }

    private void KeepDamagedAside(byte[] bytes)
    {
        if (_keptAside is { } kept && bytes.AsSpan().SequenceEqual(kept)) return;
        _keptAside = bytes;
        SavedGames!.KeepAside(_mySavedGame!, bytes);
        Log.Warning("The damaged cloud copy is kept aside, and the local save goes up in its place.");
        SaveManager.Instance.RecoveryNotice ??= DAMAGED_TERM;
    }

    private static bool AheadOfGame(double played) => GameManager.instance is { IsDestroyed: false } game && played > game.TimePlayed + Margin;

    private static SaveManager.SaveObject? First(List<SaveManager.SaveObject> list, string name) => list.FirstOrDefault(r => r.Name == name);

    private static double Number(List<SaveManager.SaveObject> list, string name) => First(list, name)?.Data switch
    {
        double d => d,
        int i => i,
        _ => 0,
    };

    /// <summary>What in the list this game could not load: a record of the wrong type, or a city it does not know.</summary>
    private static string? Misfit(List<SaveManager.SaveObject> list)
    {
        if (First(list, "TimePlayed") is { Data: not (double or int) } played) return "TimePlayed is a " + TypeName(played.Data);
        if (First(list, "CurrentCityID") is { } city)
        {
            if (city.Data is not int id) return "CurrentCityID is a " + TypeName(city.Data);
            if (CityManager.instance is not { IsDestroyed: false } cities || cities.CityByID(id) is null) return $"city {id} is unknown";
        }
        foreach (var member in SaveManager.GetSaveMembers())
        {
            if (First(list, member.Member.Name) is not { } record) continue;
            var type = member.Member.PropertyType;
            bool fits = record.Data is null ? !type.IsValueType
                : type.IsInstanceOfType(record.Data) || (type == typeof(double) && record.Data is int) || record.Data is List<KeyBoolPair>;
            if (!fits) return $"{record.Name} is a {TypeName(record.Data)}";
        }
        return null;
    }

    private static string TypeName(object? data) => data?.GetType().Name ?? "null";

    public void WriteSavedGame(ISavedGame savedGame, byte[] data)
    {
        if (!savedGame.IsOpen || _saveTimePlayed < 0)
        {
            Log.Info("You must open the saved game before writing to it.");
            return;
        }
        if (GameManager.instance is not { IsDestroyed: false } game) return;
        if (_saveTimePlayed > game.TimePlayed + Margin)
        {
            Log.Info("Cloud Save time played longer than local. Not saving");
            return;
        }
        if (!NamesCity(data, out var played))
        {
            // Right after a prestige the stored list has no city yet; another device could not load it.
            Log.Info("The local save names no city yet. Not saving");
            return;
        }
        _writing = true;
        (_sent, _sentTimePlayed) = played is { } t ? (data, t) : (null, 0);
        SavedGames!.Write(savedGame, data, (error, slot) =>
        {
            if (error.Length > 0) Log.Info("Writing saved game data failed with error: " + error);
            else
            {
                Log.Info("Saved game data has been written successfully!");
                if (slot is not null) _mySavedGame = slot;
            }
            _writing = false;
        });
    }

    /// <summary>Whether the list names its city, and the play time it holds when it holds one.</summary>
    private static bool NamesCity(byte[] data, out double? timePlayed)
    {
        timePlayed = null;
        try
        {
            var list = SaveManager.LoadFromBytes(data);
            if (First(list, "TimePlayed")?.Data is (double or int) and var played) timePlayed = Convert.ToDouble(played, CultureInfo.InvariantCulture);
            return First(list, "CurrentCityID")?.Data is int;
        }
        catch (SaveFormatException) { return false; }
    }

    /// <summary>The player took the offer: the cloud copy becomes the local game and its city loads.</summary>
    public void LoadCloudSave()
    {
        if (!_waitingToLoad || _savedGameData.Length == 0) return;
        Tutorials.Tutorial.Instance?.DisableTutorial();
        SaveManager.Instance.LoadSaveFromCloud(_savedGameData);
        Run(ResumeAfterAdoption());
    }

    /// <summary>This manager outlives the city's reload: once the adopted city has loaded, the adopted game syncs as any other.</summary>
    private IEnumerable<Wait> ResumeAfterAdoption()
    {
        yield return Wait.Until(() => SaveManager.Instance is { Loaded: true, AwaitingReload: false });
        StopRoutines(SyncTag);
        _waitingToLoad = false;
        _saveTimePlayed = -1;
        _sent = null;
        Run(CloudSaveCoroutine(), SyncTag);
    }
}
