/*
 * Scripts the tutorial's nine steps, from the welcome on the island map to the move to the next
 * city. In each step IsMet reads the goal from the state of the game or from a flag the step sets,
 * PrepareCoroutine speaks, points and shows progress, and EndCoroutine closes the step. Two steps
 * also hide parts of the HUD in PrePrepare, and Restore brings them back. TutorialStep holds the
 * shared helpers: Say blocks a routine until the dialog is closed, while banners are often kept up
 * by a second routine started with Run, which may outlive PrepareCoroutine.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>The steps' shared words: the narrator, the banner and the current mission.</summary>
public abstract class TutorialStep : TutorialStepBase
{
    protected static TutorialPanels Panels => Tutorial.Panels;

    /// <summary>
    /// The invariant culture keeps number formats the same on every machine.
    /// </summary>
    protected static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Lets the builder speak, and waits until the player has closed the dialog.</summary>
    protected static Wait Say(string text)
    {
        // The dialog opens as soon as Say is called; the returned wait does nothing but watch it.
        // Yield it at once, or the step runs on behind the dialog.
        var narrator = ConstructorPanel.Instance!;
        narrator.Show(text);
        return Wait.While(() => narrator.Active);
    }

    /// <summary>The banner under the money.</summary>
    protected static void Banner(string main, string desc, InfoType type, Func<bool>? hideWhen, int priority) =>
        InfoText.Instance?.Show(main, desc, type, hideWhen, priority);

    protected static void HideBanner() => InfoText.Instance?.Hide();

    protected static bool MapActive() => IslandMap.Instance is { MapActive: true };

    protected static Mission? CurrentMission => MissionsManager.instance.CurrentMission;

    /// <summary>
    /// False when there is no current mission.
    /// </summary>
    protected static bool IsCurrent(MissionType kind) => CurrentMission is { } m && m.MissionType == kind;

    /// <summary>
    /// Until a mission of the kind is current. The wait also ends when the step is met, or when no open mission
    /// of the kind is left to come.
    /// </summary>
    protected Wait UntilMission(MissionType kind) => Wait.Until(() =>
        IsCurrent(kind) || IsMet() || !MissionsManager.instance.Missions.Any(m => !m.Completed && m.MissionType == kind));

    // A goal passed reads as reached, never as 48/20.
    protected static string Of(double done, double target, string sprite) =>
        F("{0}/{1}{2}", NumbersTools.FormatedShortTextWithoutDecimals(Math.Min(done, target)), NumbersTools.FormatedShortTextWithoutDecimals(target), sprite);

    /// <summary>The banner with the current mission's progress, for as long as a mission of the kind is current.</summary>
    protected IEnumerable<Wait> MissionBanner(MissionType kind, Func<Mission, string> progress)
    {
        // The mission is looked up anew each frame, so the banner follows its progress and goes
        // away once a mission of another kind, or none, is current. It does not look at the step's
        // IsMet.
        while (CurrentMission is { } m && m.MissionType == kind)
        {
            Banner(MissionsManager.instance.MissionDescription(m), progress(m), InfoType.Info, null, 1);
            yield return Wait.Frame;
        }
        HideBanner();
    }

    /// <summary>
    /// Nothing to hide by default; steps that hide parts of the HUD override this together with
    /// Restore.
    /// </summary>
    public override void PrePrepare() { }
}

/// <summary>Step 1: the welcome, on the island map.</summary>
public sealed class T3_Hello : TutorialStep
{
    private bool _messageShown;

    /// <summary>
    /// A city that already has a vehicle counts as past the welcome, even though the flag isn't
    /// set.
    /// </summary>
    public override bool IsMet() => _messageShown || VehiclesManager.Instance.Vehicles.Any(v => v.Built);

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        IslandMap.Instance!.Show();
        yield return Say("Welcome to your Island.\nLet's build a city together...");
        Tutorial.IslandHand.ShowHand(IslandMap.Instance._closeButton, true);
        // The hand points at the map's close button, and the step is met only after the player has
        // closed the map.
        yield return Wait.Until(() => !MapActive());
        Tutorial.IslandHand.HideHand();
        _messageShown = true;
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        yield return Wait.Frame;
    }
}

/// <summary>Step 2: a house, a store and a car, ticked off in a checklist.</summary>
public sealed class T3_Build : TutorialStep
{
    public const string Title = "Look around and:";

    public override bool IsMet() =>
        HousesManager.Instance.HousesBuilt > 0 && BusinessesManager.Instance.BusinessesBuilt > 0 && VehiclesManager.Instance.VehiclesBuilt > 0;

    public static string Text() => Line(HousesManager.Instance.HousesBuilt > 0, " 1. Build House " + SpriteFont.HOUSE + " ") + "\n"
        + Line(BusinessesManager.Instance.BusinessesBuilt > 0, " 2. Build Store " + SpriteFont.STORE + " ") + "\n"
        + Line(VehiclesManager.Instance.VehiclesBuilt > 0, " 3. Buy Car " + SpriteFont.CAR + " ");

    // Done lines are greyed and ticked; the closing tag stands on every line.
    private static string Line(bool done, string text) => (done ? "<#CCC>" : "") + text + (done ? SpriteFont.DONE : "") + SpriteFont.CLOSE_COLOR;

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        yield return Say(Title + "\n" + Text());
        bool met;
        do
        {
            // Read before the panel is drawn, so the pass that finds the goal met still draws the
            // list with all three lines ticked before the loop ends.
            met = IsMet();
            // Out of the way of an open panel in a narrow window.
            if (GUIManager.Instance.SomePanelActive) ToDoPanel.Instance!.Hide();
            else ToDoPanel.Instance!.Show(Title, Text());
            yield return Wait.Frame;
        } while (!met);
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        // Leaves the finished checklist up for a second before the builder speaks.
        yield return Wait.Seconds(1);
        ToDoPanel.Instance!.Hide();
        yield return Say(F("Great!\nYou need {0}, {1} and {2} to run a city.", SpriteFont.HOUSE, SpriteFont.STORE, SpriteFont.CAR));
    }
}

/// <summary>Step 3: invite 25 citizens with the invite button.</summary>
public sealed class T3_Invite : TutorialStep
{
    public const int PeopleToInvite = 25;

    public override bool IsMet() => PeopleManager.Instance.LifetimePeoplePromotion >= PeopleToInvite;

    /// <summary>
    /// Part of a citizen doesn't count: at 24.6 one is still to come, which agrees with IsMet. Past
    /// the goal, at 30 say, it stays at 0 rather than going to -5.
    /// </summary>
    public static int Remaining => (int)Math.Max(PeopleToInvite - Math.Floor(PeopleManager.Instance.LifetimePeoplePromotion), 0);

    public static string Text() => F("Now invite {0} citizens ({1})", Remaining, SpriteFont.PEOPLE);

    public override void PrePrepare()
    {
        // Cleared away so that the invite button stands out. The button returns after the
        // builder's line, the rest of the top HUD at the end of the step; Restore brings back both
        // at once.
        foreach (var w in Tutorial.TopHud) w.Active = false;
        Tutorial.PromoteButton.Active = false;
    }

    public override void Restore()
    {
        foreach (var w in Tutorial.TopHud) w.Active = true;
        Tutorial.PromoteButton.Active = true;
    }

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        Tutorial.LookAtTram();
        yield return Say(Text());
        Tutorial.PromoteButton.Active = true;
        Tutorial.ShowPromoteHands(true);
        bool met;
        do
        {
            // As in the checklist, the goal is read first so that the last pass still updates the
            // banner. IsMet is also handed over as the banner's condition for hiding, and
            // EndCoroutine makes no call to hide it.
            met = IsMet();
            Banner(F("Invite {0}{1}", Remaining, SpriteFont.PEOPLE), "", InfoType.Info, IsMet, 1);
            yield return Wait.Frame;
        } while (!met);
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        Tutorial.HideHand();
        // Sends off a message card that may still be up, pinned or not.
        MessageSystem.Instance?.HideMessage();
        yield return Wait.Seconds(1);
        yield return Say(F("More People ({0})\n= More purchases ({1})\n= More money ({2}) for you", SpriteFont.PEOPLE, SpriteFont.PURCHASE, SpriteFont.MONEY));
        foreach (var w in Tutorial.TopHud) w.Active = true;
    }
}

/// <summary>Step 4: complete and claim the first mission, which counts citizens.</summary>
public sealed class T3_InviteMission : TutorialStep
{
    /// <summary>Looked up each time: loading a city replaces the mission records.</summary>
    public static Mission? Mission => MissionsManager.instance.Missions.FirstOrDefault();

    public override bool IsMet() => Mission is { Completed: true };

    /// <summary>
    /// 1 means the target is reached. Without a mission it is also 1, so the wait for progress in
    /// PrepareCoroutine doesn't hang on a missing record.
    /// </summary>
    private static double Progress => Mission is { } m ? m.Progress(PeopleManager.Instance.People) : 1;

    public override void PrePrepare()
    {
        if (Panels.MissionIcon is { } icon) icon.Active = false;
    }

    public override void Restore()
    {
        if (Panels.MissionIcon is { } icon) icon.Active = true;
    }

    private static bool PanelOpen => Panels.MissionPanel is { ActiveInHierarchy: true };

    private static void PointAtMissions()
    {
        if (Panels.MissionIcon is { } icon) FollowHand.Main!.ShowHand(icon, false);
    }

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        yield return Wait.Seconds(3);
        // The icon hidden in PrePrepare has to be back before the hand can point at it.
        Restore();
        PointAtMissions();
        // First the player is led to open the mission panel and read it; the invite hands come
        // once it is closed. If the mission is completed without that, the wait ends too.
        yield return Wait.Until(() => PanelOpen || IsMet());
        FollowHand.Main!.HideHand();
        yield return Wait.While(() => PanelOpen);
        if (!IsMet()) Tutorial.LookAtTram();
        Tutorial.ShowPromoteHands(true);
        // Runs beside this routine, so the banner counts citizens while the routine waits for the
        // target.
        Run(InfoTextCoroutine());
        yield return Wait.Until(() => Progress >= 1 || IsMet());
        Tutorial.ShowPromoteHands(false);
        // Reaching the target doesn't complete the mission by itself, so the hand leads back to
        // the mission panel. If the player closes the panel with the mission still not completed,
        // the loop points at the icon again.
        while (!IsMet())
        {
            if (!PanelOpen)
            {
                PointAtMissions();
                yield return Wait.Until(() => PanelOpen || IsMet());
            }
            FollowHand.Main!.HideHand();
            yield return Wait.While(() => PanelOpen && !IsMet());
        }
        FollowHand.Main!.HideHand();
        HideBanner();
    }

    private IEnumerable<Wait> InfoTextCoroutine()
    {
        while (true)
        {
            if (Mission is not { } m || IsMet()) yield break;
            Banner(MissionsManager.instance.MissionDescription(m), Of(PeopleManager.Instance.People, m.Target, SpriteFont.PEOPLE), InfoType.Info, null, 1);
            // Checked after the banner is drawn, so the full count stays on show while the player
            // goes to the mission panel. PrepareCoroutine hides it at the end.
            if (Progress >= 1) yield break;
            yield return Wait.Frame;
        }
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        yield return Wait.Seconds(MessageInterval);
    }
}

/// <summary>Step 5: the house is full, so a second one, with the camera on its plot.</summary>
public sealed class T3_BuildSecondHouse : TutorialStep
{
    public const float CameraSize = 22;

    public override bool IsMet() => HousesManager.Instance.Houses.Count(h => h.Built) > 1;

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        var houses = HousesManager.Instance;
        yield return Say(F("House is full ({0}/{1}).\nBuild another house ({2}).",
            NumbersTools.PeopleShort(PeopleManager.Instance.People), NumbersTools.PeopleShort(houses.HousesCapacity), SpriteFont.HOUSE));
        // The first house plot whose notBuilt object is switched on. If there is none, camera and
        // hand stay as they are and the banner alone asks for the house.
        var plot = BuildingsManager.Instance.HouseBuildings.FirstOrDefault(p => p.notBuilt is { ActiveSelf: true });
        if (plot is not null)
        {
            JEVCam.Instance.LockTo(plot.Transform, CameraSize);
            Tutorial.ShowWorldHand(plot.Transform.Position);
        }
        // PrepareCoroutine ends here, while the banner runs on by itself until a second house
        // stands.
        Run(InfoTextCoroutine());
    }

    private IEnumerable<Wait> InfoTextCoroutine()
    {
        while (!IsMet())
        {
            // The P format multiplies by a hundred: a utilization of 0.95 reads as 95 percent.
            Banner("Build house " + SpriteFont.HOUSE,
                string.Format(NumbersTools.Format, "{0:P} utilization", HousesManager.Instance.HousesUtilization), InfoType.Warning, null, 3);
            yield return Wait.Frame;
        }
        HideBanner();
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        HideBanner();
        Tutorial.HideHand();
        // Undoes the lock set on the plot. There may be none, if no free plot was found.
        if (JEVCam.Instance.Locked) JEVCam.Instance.Unlock();
        yield return Wait.Frame;
    }
}

/// <summary>Step 6: research, following the research mission.</summary>
public sealed class T3_ResearchMission : TutorialStep
{
    public const int Levels = 20, RowsPointedAt = 4;

    /// <summary>
    /// Common and epic levels count together: 17 and 3 reach the goal of 20.
    /// </summary>
    private static int Done => UpgradesManager.instance.CommonUpgradesDone + UpgradesManager.instance.EpicUpgradesDone;

    public override bool IsMet() => Done >= Levels;

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        // The mission is looked for only once the second house stands; a player who has researched
        // enough by then skips the rest.
        yield return Wait.Until(() => HousesManager.Instance.HousesBuilt > 1);
        if (IsMet()) yield break;
        yield return UntilMission(MissionType.Research);
        // UntilMission also ends when the step is met or no such mission is left, so what ended
        // the wait has to be checked.
        if (!IsCurrent(MissionType.Research)) yield break;
        // The mission counts common levels since it began, not epic ones won elsewhere: the banner shows its count.
        Run(MissionBanner(MissionType.Research, m => Of(Math.Round(MissionsManager.instance.CalculateMissionProgress() * m.Target), m.Target, SpriteFont.RESEARCH)));
        yield return Wait.Seconds(3);
        // A player who has already researched something needs no lesson. The banner started above
        // keeps running.
        if (Done > 0) yield break;
        yield return Wait.Seconds(0.5);
        yield return Say(F("Do you want to earn a lot of {0}{0}{0}?", SpriteFont.MONEY));
        if (Panels.UpgradesIcon is { } icon) FollowHand.Main!.ShowHand(icon, true);
        yield return Wait.Until(() => Panels.UpgradesPanel is { ActiveInHierarchy: true });
        FollowHand.Main!.HideHand();
        yield return Wait.Seconds(0.5);
        yield return Say("Research as much as you can and watch your earnings (" + SpriteFont.MONEY + "/sec) grow.");
        yield return Wait.Seconds(0.5);
        // The player may have closed the panel during the builder's words, and then there are no
        // rows to point at.
        if (Panels.UpgradesPanel is not { ActiveInHierarchy: true }) yield break;
        // Passes each wait on, so the hops run inside this routine and it doesn't finish before
        // them.
        foreach (var wait in PointAtRows()) yield return wait;
    }

    /// <summary>The quick hand hops along the first rows of the open research panel: four, or as many as there are.</summary>
    public static IEnumerable<Wait> PointAtRows()
    {
        // ToList fixes the choice before the first wait, since the panel may change while the hand
        // hops. Four rows take 4 × 0.6 = 2.4 s, two rows 1.2 s.
        foreach (var button in Panels.ResearchButtons().Where(b => b.ActiveInHierarchy).Take(RowsPointedAt).ToList())
        {
            FollowHand.Fast!.ShowHand(button, true, -50, 0);
            yield return Wait.Seconds(0.6);
            FollowHand.Fast!.HideHand();
        }
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        // Twenty levels may be done while the mission is still current; the step then holds on
        // until it no longer is.
        yield return Wait.While(() => IsCurrent(MissionType.Research));
        yield return Wait.Frame;
    }
}

/// <summary>Step 7: earn 150 a second.</summary>
public sealed class T3_Earn150TutorialStep : TutorialStep
{
    public const double Target = 150;

    /// <summary>What the income tick pays per second.</summary>
    public static double Earnings => BoostsManager.Instance.BoostValue * GameManager.instance.MoneyPerSec * BusinessesManager.Instance.CurrentBonusPerRunning;

    /// <summary>
    /// The three factors multiply: a boost of 2, 50 a second and a bonus of 1.5 give exactly 150,
    /// which is enough.
    /// </summary>
    public override bool IsMet() => Earnings >= Target;

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        yield return Wait.Seconds(1);
        yield return UntilMission(MissionType.EarningsPerSec);
        // No banner if the wait ended without the mission. Otherwise it shows the mission's own
        // target, not the constant above, and stays while the mission is current.
        if (IsCurrent(MissionType.EarningsPerSec))
            Run(MissionBanner(MissionType.EarningsPerSec, m => F("{0}/{1}{2}", NumbersTools.FormatShort(Math.Min(Earnings, m.Target)), NumbersTools.FormatShort(m.Target), SpriteFont.MONEY)));
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        yield return Wait.Frame;
    }
}

/// <summary>Step 8: grow the city to a thousand citizens.</summary>
public sealed class T3_GrowCityTutorialStep : TutorialStep
{
    public const double Target = 1000;

    public override bool IsMet() => PeopleManager.Instance.People >= Target;

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        yield return Wait.Seconds(1);
        yield return UntilMission(MissionType.People);
        // Goal and banner are separate here too: IsMet compares with 1000, the banner with the
        // mission's target.
        if (IsCurrent(MissionType.People))
            Run(MissionBanner(MissionType.People, m => Of(PeopleManager.Instance.People, m.Target, SpriteFont.PEOPLE)));
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        yield return Wait.Frame;
    }
}

/// <summary>Step 9: the island map and the next city. The only step that leaves a mark, so it is shown once per machine.</summary>
public sealed class T3_NewCityTutorialStep : TutorialStep
{
    private bool _messageShown;

    /// <summary>
    /// The stored key keeps the step met in later sessions, while the flag covers the time until
    /// EndCoroutine writes it.
    /// </summary>
    public override bool IsMet() => _messageShown || Engine!.Preferences.HasKey(Tutorial.DoneKey);

    public override IEnumerable<Wait> PrepareCoroutine()
    {
        yield return Wait.Seconds(5);
        Panels.MapButton!.ShowHand();
        yield return Wait.Until(MapActive);
        FollowHand.Main!.HideHand();
        yield return Say("You are doing great!\nCheck your current city value. If it is enough, you can progress to the next, bigger and richer city.");
        // Set once the dialog has been closed, so opening the map isn't enough to meet the step.
        _messageShown = true;
        yield return Wait.Frame;
    }

    public override IEnumerable<Wait> EndCoroutine()
    {
        // IsMet asks whether the key exists and doesn't read its text.
        Engine!.Preferences.SetString(Tutorial.DoneKey, "done");
        yield return Wait.Frame;
    }
}
