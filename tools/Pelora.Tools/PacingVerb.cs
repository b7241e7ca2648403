/*
 * Plays the game headless by a fixed strategy and measures how long its milestones take. Command
 * passes the options to Play, which starts a HeadlessGame and alternates Player.Act with game.Step
 * until the time is up, the last city is entered or an error turns up. The Player works through
 * the game's own managers and writes what it sees into a Figures shared with Play. Report then
 * sets those figures beside the targets, and its result is the exit code. Times are kept in
 * seconds of game time.
 */
using System.CommandLine;
using System.Globalization;
using Pelora.DevTools;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.Tools;

/// <summary>
/// Plays the real game headless as an honest player would, and prints what it measured beside the design's targets.
/// The player taps the invite button four times a second while the bar holds an invitation and houses have room,
/// rests until the bar is full again, buys the building that limits the income or else the cheapest research,
/// claims missions, collects free gifts and daily rewards, uses the multipliers it was given, opens parcels,
/// moves on as soon as it may, and prestiges when that at least doubles its points. It watches no ads and cheats not.
/// </summary>
public static class PacingVerb
{
    public static Command Command()
    {
        var hours = new Option<double>("--hours") { Description = "Stop after this many hours of play", DefaultValueFactory = _ => 160 };
        var seed = new Option<int>("--seed") { Description = "The seed of the game's random draws", DefaultValueFactory = _ => 1 };
        var command = new Command("pacing", "Play the game as an honest player and print the pacing figures beside their targets") { hours, seed };
        command.SetAction(parse => Report(Play(parse.GetValue(hours), parse.GetValue(seed), Console.Out)));
        return command;
    }

    /// <summary>
    /// A null time means the milestone was not reached. The city times are keyed by city ID and
    /// written with TryAdd, so a city entered again after a prestige keeps its first times.
    /// </summary>
    public sealed class Figures
    {
        public double? ThousandCitizens;
        public double LongestWaitEarly;
        public Dictionary<int, double> CityStart { get; } = [];
        public Dictionary<int, double> CityEnd { get; } = [];
        public double? FirstPrestige;
        public double? LastCity;
        public double Played;
        public int MissionsDone;
        public string? StuckOn;
        public List<string> Errors { get; } = [];
        /// <summary>
        /// NaN unless the city was both entered and left; NaN fails these range comparisons, so
        /// Report counts it as missed. Entered at 300 s and left at 1,500 s gives 20.
        /// </summary>
        public double CityMinutes(int id) => CityEnd.TryGetValue(id, out var e) && CityStart.TryGetValue(id, out var s) ? (e - s) / 60 : double.NaN;
    }

    private const double EarlyStretch = 15 * 60;

    public static Figures Play(double hours, int seed, TextWriter? progress)
    {
        var f = new Figures();
        using var game = HeadlessGame.Start(AppContext.BaseDirectory, seed);
        if (!game.RunUntil(() => HeadlessGame.CityReady, 1200))
        {
            f.Errors.Add("The first city never loaded.");
            return f;
        }
        var player = new Player(game, f, progress);
        double end = hours * 3600;
        // LastCity is set on entering a city with no next one, so the run ends with the arrival
        // there.
        while (game.Seconds < end && f.LastCity is null)
        {
            // Tenths of a second while invitations matter; whole seconds once births carry the city.
            double dt = CityManager.instance is { CurrentCity.ID: >= 4 } ? 1 : 0.1;
            // Act needs the step's own dt to count out its taps: 1 gives four taps, 0.1 gives one
            // every second or third call.
            player.Act(dt);
            game.Step(dt);
            if (game.Errors.Any())
            {
                f.Errors.AddRange(game.Errors);
                break;
            }
        }
        f.Played = game.Seconds;
        if (f.LastCity is null && MissionsManager.instance?.CurrentMission is { } m) f.StuckOn = MissionsManager.instance.MissionDescription(m);
        return f;
    }

    private sealed class Player(HeadlessGame game, Figures f, TextWriter? progress)
    {
        /// <summary>
        /// _lastPurchase starts at 0, so the first wait is counted from the start of the game.
        /// </summary>
        private double _tapClock, _lastPurchase, _lastCarTap, _loadingSince = -1;
        private bool _resting;
        /// <summary>
        /// -1 means no city is entered, so the next active turn calls EnterCity even if the ID is
        /// the one just left.
        /// </summary>
        private int _city = -1;

        private double Now => game.Seconds;

        /// <summary>
        /// One turn of play, which does nothing while a city or the save is loading. Prestige is
        /// tried before the move to the next city and returns, so one turn does not make both.
        /// </summary>
        public void Act(double dt)
        {
            if (!HeadlessGame.CityReady || GameManager.instance is null || SaveManager.Instance is not { Loaded: true })
            {
                if (_loadingSince < 0) _loadingSince = Now;
                return;
            }
            _loadingSince = -1;
            var cities = CityManager.instance;
            if (cities.CurrentCity.ID != _city) EnterCity(cities.CurrentCity.ID);

            Invite(dt);
            Buy();
            ClaimAndCollect();

            var prestige = PrestidgeManager.instance;
            // What can be collected must be at least what is owned, which doubles the points: with
            // 40 owned it waits for 40 more. With none owned it waits for 1.
            if (prestige.PrestigeAvailable && prestige.PrestigePointsToCollectWithBonus >= Math.Max(1, prestige.PrestigePoints))
            {
                f.FirstPrestige ??= Now;
                progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  prestige for {1} points (owned {2})", Clock(Now), prestige.PrestigePointsToCollectWithBonus, prestige.PrestigePoints));
                // The end has to be written before _city is cleared, as _city is its key.
                f.CityEnd.TryAdd(_city, Now);
                _city = -1;
                prestige.Prestige();
                return;
            }
            if (cities.PrestigeAble && cities.HasNextCity)
            {
                f.CityEnd.TryAdd(_city, Now);
                _city = -1;
                cities.CityPrestideUp();
            }
        }

        private void EnterCity(int id)
        {
            _city = id;
            f.CityStart.TryAdd(id, Now);
            progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  city {1} {2}", Clock(Now), id, CityManager.instance.CurrentCity.Name));
            if (!CityManager.instance.HasNextCity) f.LastCity ??= Now;
        }

        private void Invite(double dt)
        {
            var people = PeopleManager.Instance;
            _tapClock += dt;
            // Whole taps are taken out and the rest is carried over: steps of 0.1 reach 0.3 on the
            // third, which gives one tap and leaves 0.05.
            int taps = (int)(_tapClock / 0.25);
            _tapClock -= taps * 0.25;
            // Rests from the moment the bar is under 1 until it is within 0.5 of full, so a bar of
            // 20 is used again from 19.5; otherwise each new invitation would be spent at once.
            if (people.CurrentPromotion >= people.MaxPromotion - 0.5) _resting = false;
            if (people.CurrentPromotion < 1) _resting = true;
            for (int i = 0; i < taps; i++)
            {
                // One tap a second goes to a driving car while a mission asks for car taps.
                if (MissionsManager.instance.CurrentMission is { MissionType: MissionType.CarTap } && Now - _lastCarTap >= 1 && TapCar())
                {
                    // This stands before the resting check, so cars are tapped even while the bar
                    // fills. The tap is used up, so it brings no invitation.
                    _lastCarTap = Now;
                    continue;
                }
                // Asked anew for each tap, since the tap before may have used the last invitation
                // or the last free place. Taps left over are dropped, not saved.
                if (_resting || people.CurrentPromotion < 1 || !HousesManager.Instance.Houses.Any(h => h.CanAddPerson)) break;
                people.PromoteTown();
                people.PromoteRelease();
                if (f.ThousandCitizens is null && people.People >= 1000) f.ThousandCitizens = Now;
            }
            if (f.ThousandCitizens is null && people.People >= 1000) f.ThousandCitizens = Now;
        }

        // A tap on a car driving through the city, through the real input.
        private bool TapCar()
        {
            if (game.Engine.Ui.MainCamera is not { } cam) return false;
            var screen = game.Engine.Screen;
            foreach (var car in BuildingsManager.Instance.VehiclesObjects.Where(v => v.Driving))
            {
                var pixel = cam.PixelOf(car.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
                if (pixel.X < 0 || pixel.Y < 0 || pixel.X >= screen.Width || pixel.Y >= screen.Height) continue;
                game.Engine.Input.Tap(pixel);
                // True means a tap was sent, not that it hit the car.
                return true;
            }
            return false;
        }

        private void Buy()
        {
            var money = GameManager.instance.Money;
            var (cost, buy) = Bottleneck();
            var research = UpgradesManager.instance.UpgradesAvailable.Where(u => u.Level < u.MaxLevel)
                .OrderBy(u => u.UpgradeCostReduced).FirstOrDefault();
            double researchCost = research?.UpgradeCostReduced ?? double.PositiveInfinity;
            bool bought = false;
            // A building is saved for until it costs over ten times the cheapest research. With
            // research at 100, a building at 900 is waited for even when the research could be
            // paid; at 1,001 the research comes first. With no research left its cost is infinite,
            // so the building wins.
            if (buy is not null && cost <= researchCost * 10)
            {
                if (money >= cost) bought = buy();
            }
            else if (research is not null && money >= researchCost)
            {
                UpgradesManager.instance.UpgradeCommon(research);
                bought = true;
            }
            if (bought)
            {
                // Purchases in the first 900 s count, each against the one before: buys at 150 s
                // and 200 s give a wait of 50.
                if (Now <= EarlyStretch) f.LongestWaitEarly = Math.Max(f.LongestWaitEarly, Now - _lastPurchase);
                _lastPurchase = Now;
            }
        }

        // The next building of the kind that holds the income back, if the city has one left.
        private static (double Cost, Func<bool>? Buy) Bottleneck()
        {
            var people = PeopleManager.Instance;
            var houses = HousesManager.Instance;
            var stores = BusinessesManager.Instance;
            var cars = VehiclesManager.Instance;
            // The first unbuilt one in list order, which need not be the cheapest; null when none
            // is left.
            var house = houses.HousesAvailableInCurrentCity.FirstOrDefault(h => !h.Built);
            var store = stores.BusinessesAvailableInCurrentCity.FirstOrDefault(b => !b.Built);
            var car = cars.VehiclesAvailableInCurrentCity.FirstOrDefault(v => !v.Built);
            if (houses.HousesBuilt == 0 && house is not null) return (house.BuildCostReduced, () => houses.BuildHouse(house.ID));
            if (stores.BusinessesBuilt == 0 && store is not null) return (store.BuildCostReduced, () => stores.BuildBusiness(store.ID));
            if (cars.VehiclesBuilt == 0 && car is not null) return (car.BuildCostReduced, () => cars.BuildVehicle(car.ID));
            double demand = people.TotalPurchasesPerSec;
            bool housesFull = houses.HousesUtilization > 0.9;
            // With capacities of 100 in vehicles and 120 in stores, a demand of 80 is under 90: a
            // house is chosen if the houses are over 0.9 full, else no building, and Buy turns to
            // research. A demand of 95 with room in the houses goes on to the vehicles, the
            // smaller capacity.
            if (demand < Math.Min(cars.VehiclesCapacity, stores.BusinessesCapacity) * 0.9 || housesFull)
            {
                if (housesFull && house is not null) return (house.BuildCostReduced, () => houses.BuildHouse(house.ID));
                if (demand < Math.Min(cars.VehiclesCapacity, stores.BusinessesCapacity) * 0.9) return (0, null);
            }
            bool carsShort = cars.VehiclesCapacity <= stores.BusinessesCapacity;
            if (carsShort && car is not null) return (car.BuildCostReduced, () => cars.BuildVehicle(car.ID));
            if (store is not null) return (store.BuildCostReduced, () => stores.BuildBusiness(store.ID));
            // Reached with a vehicle left only when the stores are the smaller capacity but none
            // is left to build.
            if (car is not null) return (car.BuildCostReduced, () => cars.BuildVehicle(car.ID));
            return (0, null);
        }

        private void ClaimAndCollect()
        {
            var missions = MissionsManager.instance;
            if (missions.CurrentMission is not null && missions.CurrentMissionProgress >= 1)
            {
                missions.CompleteMission();
                f.MissionsDone++;
            }
            if (DailyRewardManager.Instance is { IsRewardReady: true } daily) daily.GiveReward();
            // ToList takes a copy, because closing a notification may change the list being
            // walked.
            if (NotificationsManager.Instance is { } notes)
                foreach (var n in notes.Notifications.Where(n => n.NotificationType == NotificationType.RandomGift).ToList())
                {
                    if (n.NotificationObject is JevReward gift) GiftsManager.instance.CollectRandomGift(gift);
                    notes.CloseNotification(n);
                }
            foreach (var item in MultipliersManager.Instance.MultiplierBoosts.Where(m => m.AmountOwned > 0)) MultipliersManager.Instance.UseMultiplier(item);
            var parcels = ParcelManager.Instance;
            foreach (var parcel in parcels.Parcels.Where(p => p.ParcelType != ParcelType.Empty))
            {
                // CanStartUnlocking is asked for each locked parcel, as starting one may leave no
                // room for the next.
                if (parcel.IsUnlocked) parcels.OpenParcel(parcel);
                else if (parcel.ParcelStatus == ParcelStatus.Locked && parcels.CanStartUnlocking()) parcel.StartUnlocking();
            }
            if (MessageUI.Instance is { IsShowing: true } messages) messages.CurtainClick();
        }
    }

    /// <summary>
    /// From a day on the days are printed too, because hh shows only the hours within a day: 90,000
    /// s is 1.01:00:00.
    /// </summary>
    public static string Clock(double seconds) => TimeSpan.FromSeconds(seconds).ToString(seconds >= 86400 ? @"d\.hh\:mm\:ss" : @"hh\:mm\:ss", CultureInfo.InvariantCulture);

    private static string Minutes(double? seconds) => seconds is { } s ? (s / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min" : "never";
    private static string Hours(double? seconds) => seconds is { } s ? (s / 3600).ToString("0.0", CultureInfo.InvariantCulture) + " h" : "never";

    private static int Report(Figures f)
    {
        foreach (var e in f.Errors) Console.Error.WriteLine("error: " + e);
        // Comparing null with a number gives false, so a milestone never reached counts as missed.
        var rows = new List<(string Figure, string Measured, string Target, bool Met)>
        {
            ("1,000 citizens", Minutes(f.ThousandCitizens), "within 10 min", f.ThousandCitizens <= 600),
            ("longest wait between purchases, first 15 min", f.LongestWaitEarly.ToString("0", CultureInfo.InvariantCulture) + " s", "60 s at most", f.LongestWaitEarly <= 60),
        };
        (double Lo, double Hi)[] cityTargets = [(10, 25), (20, 45), (25, 70), (45, 180)];
        // The index is the city ID, so the targets cover cities 0 to 3 and later ones have none.
        for (int i = 0; i < cityTargets.Length; i++)
        {
            double m = f.CityMinutes(i);
            rows.Add(($"city {i}", double.IsNaN(m) ? "never done" : m.ToString("0.0", CultureInfo.InvariantCulture) + " min",
                $"{cityTargets[i].Lo}-{cityTargets[i].Hi} min", m >= cityTargets[i].Lo && m <= cityTargets[i].Hi));
        }
        // In seconds, 5,400 is 1.5 h and 14,400 is 4 h; in the next row 108,000 is 30 h and
        // 540,000 is 150 h.
        rows.Add(("first prestige", Hours(f.FirstPrestige), "after 1.5-4 h", f.FirstPrestige is >= 5400 and <= 14400));
        rows.Add(("last city reached", Hours(f.LastCity), "after 30-150 h", f.LastCity is >= 108000 and <= 540000));
        Console.WriteLine();
        Console.WriteLine($"{"honest player",-48} {"measured",-14} {"target",-16}");
        foreach (var r in rows) Console.WriteLine($"{r.Figure,-48} {r.Measured,-14} {r.Target,-16} {(r.Met ? "ok" : "MISSED")}");
        Console.WriteLine($"Played {Hours(f.Played)}; {f.MissionsDone} missions claimed" + (f.StuckOn is null ? "." : $"; the chain waits on \"{f.StuckOn}\"."));
        return f.Errors.Count == 0 && rows.All(r => r.Met) ? 0 : 1;
    }
}
