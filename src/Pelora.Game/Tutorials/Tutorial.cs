using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>
/// One step of the tutorial. Steps keep no saved state: at every start the controller tests them in order
/// and settles on the first one that is not met.
/// </summary>
public abstract class TutorialStepBase : Component
{
    /// <summary>The pause some steps make before they end, so that one message does not tread on the next.</summary>
    public const float MessageInterval = 0.7f;

    protected static Tutorial Tutorial => Tutorial.Instance!;

    /// <summary>What the step shows and waits for when its turn comes.</summary>
    public abstract IEnumerable<Wait> PrepareCoroutine();

    /// <summary>What the step does once it is met.</summary>
    public abstract IEnumerable<Wait> EndCoroutine();

    /// <summary>The completion test over live game state; called every frame while the step is current.</summary>
    public abstract bool IsMet();

    /// <summary>Called at the start of a run on every step not yet met: hides what a later step brings in.</summary>
    public abstract void PrePrepare();

    /// <summary>Shows again what <see cref="PrePrepare"/> hid, for a step that is skipped without its routines.</summary>
    public virtual void Restore() { }
}

/// <summary>
/// Leads a new player through the first city: nine steps in a fixed order, each run until its test over live
/// state holds. It decides once per start whether it is needed, and steps aside for good when the player
/// moves on to another city or prestiges.
/// </summary>
public sealed class Tutorial : Component
{
    public static Tutorial? Instance { get; private set; }

    /// <summary>True once the tutorial has run to its end, or when it is not needed.</summary>
    public bool Done { get; private set; }

    public required WorldHand HandWorldImage { get; init; }
    public required Widget PromoteHand1 { get; init; }
    public required Widget PromoteHand2 { get; init; }
    public required Widget PromoteButton { get; init; }
    /// <summary>The top of the HUD: gold, money and citizens.</summary>
    public required IReadOnlyList<Widget> TopHud { get; init; }
    public required FollowHand IslandHand { get; init; }
    public required Node _stepsObjectsParent { get; init; }
    public required TutorialPanels Panels { get; init; }

    public Widget? MissionIcon => Panels.MissionIcon;
    public Widget? MissionPanel => Panels.MissionPanel;
    public Widget? UpgradesIcon => Panels.UpgradesIcon;
    public Widget? UpgradesPanel => Panels.UpgradesPanel;

    public delegate void TutorialStepCompleted();

    /// <summary>For the HUD's tutorial button; the steps do not raise it.</summary>
#pragma warning disable CS0067
    public static event TutorialStepCompleted? OnTutorialStepCompleted;
#pragma warning restore CS0067

    private readonly List<TutorialStepBase> _tutorialSteps = [];
    private TutorialStepBase? _currentTutorialStep;

    public TutorialStepBase? CurrentStep => _currentTutorialStep;
    public IReadOnlyList<TutorialStepBase> Steps => _tutorialSteps;

    /// <summary>The preference key of the last step, which marks the tutorial as seen on this machine.</summary>
    public string DoneKey => _stepsObjectsParent.Name;

    protected override void Awake()
    {
        HideHand();
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    protected override void Start()
    {
        // A move to the next city or a prestige leaves the first city behind: the tutorial has nothing more to say.
        Listen(() => CityManager.OnCityPrestige += StepAside, () => CityManager.OnCityPrestige -= StepAside);
        Listen(() => PrestidgeManager.OnPrestige += StepAside, () => PrestidgeManager.OnPrestige -= StepAside);
        Run(WaitForCityCoroutine());
    }

    private IEnumerable<Wait> WaitForCityCoroutine()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        yield return Wait.Frame;
        UiStart();
    }

    private void UiStart()
    {
        if (CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges != 0)
        {
            Done = true;
            return;
        }
        SetupSteps();
        Run(TutorialCoroutine());
    }

    private void SetupSteps()
    {
        _tutorialSteps.AddRange([
            _stepsObjectsParent.AddComponent(new T3_Hello()),
            _stepsObjectsParent.AddComponent(new T3_Build()),
            _stepsObjectsParent.AddComponent(new T3_Invite()),
            _stepsObjectsParent.AddComponent(new T3_InviteMission()),
            _stepsObjectsParent.AddComponent(new T3_BuildSecondHouse()),
            _stepsObjectsParent.AddComponent(new T3_ResearchMission()),
            _stepsObjectsParent.AddComponent(new T3_Earn150TutorialStep()),
            _stepsObjectsParent.AddComponent(new T3_GrowCityTutorialStep()),
            _stepsObjectsParent.AddComponent(new T3_NewCityTutorialStep()),
        ]);
    }

    private IEnumerable<Wait> TutorialCoroutine()
    {
        yield return Wait.Frame;
        var prepared = new HashSet<TutorialStepBase>();
        foreach (var step in _tutorialSteps)
            if (!step.IsMet())
            {
                step.PrePrepare();
                prepared.Add(step);
            }

        for (int i = 0; i < _tutorialSteps.Count; i++)
        {
            var step = _currentTutorialStep = _tutorialSteps[i];
            if (step.IsMet())
            {
                // Met before its turn: its routines, which bring back what it hid, will not run.
                if (prepared.Contains(step)) step.Restore();
            }
            else
            {
                yield return Await(step.PrepareCoroutine());
                yield return Wait.Until(step.IsMet);
                yield return Await(step.EndCoroutine());
            }
            Analytics.Progression("tutorial2_" + step.GetType().Name);
        }
        _currentTutorialStep = null;
        Done = true;
    }

    private Wait Await(IEnumerable<Wait> routine)
    {
        var handle = Run(routine);
        var scheduler = Engine!.Scheduler;
        return Wait.While(() => scheduler.IsRunning(handle));
    }

    /// <summary>Ends the tutorial on the spot, before a cloud copy replaces the local records.</summary>
    public void DisableTutorial()
    {
        if (_currentTutorialStep is null) return;
        _currentTutorialStep = null;
        foreach (var step in _tutorialSteps) step.StopAllRoutines();
        _stepsObjectsParent.Destroy();
        StopAllRoutines();
        ClearOverlays();
        DestroySelf();
    }

    private void StepAside()
    {
        if (Done) return;
        Done = true;
        if (_currentTutorialStep is null && _tutorialSteps.Count == 0)
        {
            StopAllRoutines();
            return;
        }
        _currentTutorialStep = null;
        StopAllRoutines();
        // The steps go at the end of the frame; their banner routines must not show a stale figure again before then.
        foreach (var step in _tutorialSteps) step.StopAllRoutines();
        if (!_stepsObjectsParent.IsDestroyed) _stepsObjectsParent.Destroy();
        ClearOverlays();
    }

    private void ClearOverlays()
    {
        InfoText.Instance?.Hide();
        FollowHand.Main?.HideHand();
        FollowHand.Fast?.HideHand();
        HideHand();
        IslandHand.HideHand();
        ToDoPanel.Instance?.Hide();
        ConstructorPanel.Instance?.Hide();
        foreach (var w in TopHud) w.Active = true;
        PromoteButton.Active = true;
        if (Panels.MissionIcon is { } missions) missions.Active = true;
    }

    /// <summary>Takes the city's hand and both invite hands off the screen.</summary>
    public void HideHand()
    {
        HandWorldImage?.Hide();
        if (PromoteHand1 is not null) PromoteHand1.Active = false;
        if (PromoteHand2 is not null) PromoteHand2.Active = false;
    }

    /// <summary>Shows the city's hand above a point of the city, bobbing.</summary>
    public void ShowWorldHand(Vector3 position) => HandWorldImage.Show(position + new Vector3(0, 4, 0));

    public void ShowPromoteHands(bool show)
    {
        PromoteHand1.Active = show;
        PromoteHand2.Active = show;
    }

    /// <summary>Glides the camera to the tram stop, where new citizens arrive.</summary>
    public static void LookAtTram()
    {
        if (TramViewpoint.Find() is { } point) JEVCam.Instance.MoveToPoint(point, 0.5f);
    }
}

/// <summary>A marker among the city's plots: where the camera looks when a step points at the tram stop.</summary>
public sealed class TramViewpoint : Component
{
    public static Vector3? Find() =>
        BuildingsManager.Instance?.Node.GetComponentInChildren<TramViewpoint>()?.Transform.Position;
}
