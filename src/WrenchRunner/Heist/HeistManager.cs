using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Heist;

/// <summary>
/// Runs heists and the thief sense. An alarm on a parked vehicle starts a heist: the alarm jammer (when
/// owned from objective 7) holds the police first, then a 30 to 44 s countdown runs; leaving the heist
/// circle before it ends is an escape (<see cref="FinishHeist"/>), letting it run out is a bust, after which
/// no heist starts until the jail (or the early tutorial) clears <see cref="WasPlayerCatched"/>. The thief
/// sense, bought with premium currency, outlines the stealable parts of the vehicle the player on foot
/// stands by for a while. Nothing here is saved. Game thread only.
/// </summary>
public sealed class HeistManager : Singleton<HeistManager>
{
    public const int MIN_POLICE_SECONDS = 30;

    /// <summary>Exclusive: the police time is a whole number of seconds in [30, 45).</summary>
    public const int MAX_POLICE_SECONDS_EXCLUSIVE = 45;

    /// <summary>The objective from which an owned alarm jammer holds the police.</summary>
    public const int JAMMER_OBJECTIVE_ID = 7;

    public const float CIRCLE_HEIGHT_OFFSET = 0.5f;
    internal const float SIREN_SILENT_SHARE = 0.3f;
    internal const float SIREN_VOLUME_FACTOR = 0.25f;
    public const string STARTED_HEIST_EVENT = "STARTED_HEIST";
    public const string PLAYER_BUSTED_EVENT = "PLAYER_BUSTED";
    public const string THIEF_SENSE_USED_EVENT = "THIEF_SENSE_USED";

    /// <summary>The outline colour of a part the thief sense shows (red 42, green 131, blue 254 of 255).</summary>
    public static readonly Color ThiefSenseOutlineColor = new(0.16470589f, 0.5137255f, 0.99607843f, 1f);

    /// <summary>Started; Finished; PlayerBusted (a bust is followed by Finished in the same frame).</summary>
    public static event Action<HeistStateType> e_OnHeistStateChanged = delegate { };

    /// <summary>True from <see cref="ActivateThiefSense"/>; false from every <see cref="FinishThiefSense"/>, even with no sense running.</summary>
    public static event Action<bool> e_OnThiefSenseStateChanged = delegate { };

    /// <summary>The vehicle of the current or the last heist; never cleared.</summary>
    public VehicleObject? HeistTargetVehicle { get; private set; }

    internal GameObject? _heistAreaCircleTemplate;
    internal HeistAreaCircle? _spawnedHeistAreaCircle;

    /// <summary>True from a bust until the jail or the tutorial resets it; no heist starts meanwhile.</summary>
    public bool WasPlayerCatched { get; private set; }

    /// <summary>Premium price of one use of the thief sense; tuning value.</summary>
    internal int _thiefSenseCost = 5;

    /// <summary>Seconds one use of the thief sense lasts; tuning value.</summary>
    internal int _thiefSenseLengthTime = 20;

    /// <summary>The vehicle whose area the player on foot stands in.</summary>
    public VehicleObject? ThiefSenseTargetVehicle { get; private set; }

    internal readonly List<Outline> _thiefSenseOutlines;
    internal float _thiefSenseTimeLeft;
    internal bool _isThiefSenseActive;
    internal AudioSource? _policeSirenSource;

    /// <summary>The police countdown's start value, seconds (0 before the first heist).</summary>
    public float BaseTimeToPoliceArrive { get; private set; }

    /// <summary>Seconds until the police arrive (set directly only by tests).</summary>
    public float TimeToPoliceArrive { get; internal set; }

    /// <summary>True from <see cref="StartHeist"/> until <see cref="FinishHeist"/>.</summary>
    public bool IsHeistLive { get; private set; }

    internal float _policeJamTime;
    internal float _basePoliceJamTime;
    internal bool _isPoliceJammed;
    internal bool _isHeistPaused;

    public HeistManager() => _thiefSenseOutlines = new List<Outline>();

    /// <summary>The siren's volume (0 without a source), for tests.</summary>
    internal float SirenVolume => _policeSirenSource?.Volume ?? 0f;

    /// <summary>
    /// Called by a parked vehicle on every suspicious action once its alarm is on: starts a heist unless
    /// one is live or the player is caught.
    /// </summary>
    public void StartHeist(VehicleObject heistTargetVehicle)
    {
        if (IsHeistLive || WasPlayerCatched) return;
        float jamTime = 0f;
        var player = PlayerManager.Instance.IsAlive() ? PlayerManager.Instance : null;
        if (player is not null)
        {
            // Fetched in every case: a jammer never asked about gets its not-owned record here.
            var jammer = player.CheckIfToolExistsElseCreateNew(ToolType.AlarmJammer);
            if (CurrentObjectiveId() >= JAMMER_OBJECTIVE_ID && jammer.CurrentLevel >= 0) jamTime = player.GetToolSpeedValue(ToolType.AlarmJammer);
        }
        HeistTargetVehicle = heistTargetVehicle;
        _policeJamTime = _basePoliceJamTime = jamTime;
        _isPoliceJammed = jamTime > 0f;
        _isHeistPaused = false;
        IsHeistLive = true;
        int policeTime = GameRandom.Range(MIN_POLICE_SECONDS, MAX_POLICE_SECONDS_EXCLUSIVE);
        BaseTimeToPoliceArrive = TimeToPoliceArrive = policeTime;
        e_OnHeistStateChanged(HeistStateType.Started);
        if (PostProcessingManager.Instance.IsAlive()) PostProcessingManager.Instance.HandlePoliceEffect(true);
        SpawnCircle(heistTargetVehicle);
        if (_policeSirenSource is { } siren)
        {
            siren.Volume = 0f;
            siren.Play();
        }
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlayMusicWithFadeInOut(SoundType.HeistMusic);
        SendAnalyticsEvent(STARTED_HEIST_EVENT);
    }

    /// <summary>Ends a live heist: an escape, or the last step of a bust. Nothing when no heist is live.</summary>
    public void FinishHeist()
    {
        if (!IsHeistLive) return;
        IsHeistLive = false;
        _isHeistPaused = false;
        e_OnHeistStateChanged(HeistStateType.Finished);
        if (PostProcessingManager.Instance.IsAlive()) PostProcessingManager.Instance.HandlePoliceEffect(false);
        _policeSirenSource?.Stop();
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlayMusicWithFadeInOut(SoundType.MainMusic);
        FinishThiefSense();
        if (GameAdsSystem.Instance.IsAlive()) GameAdsSystem.Instance.ShowInterstitial();
        if (_spawnedHeistAreaCircle.IsAlive()) Destroy(_spawnedHeistAreaCircle!.GameObject);
        _spawnedHeistAreaCircle = null;
    }

    /// <summary>
    /// The heist's progress in [0, 1]: while jammed the jam still to run as a share of its length (falling
    /// from 1), otherwise the elapsed share of the police countdown (rising to 1). 0 before any heist.
    /// </summary>
    public float GetNormalizedHeistTimeLeftValue()
    {
        if (_isPoliceJammed) return Utils.NormalizeValue(_policeJamTime, _basePoliceJamTime, 0f);
        // NormalizeValue gives 0 for a base of 0, so the bar reads empty before the first heist.
        return BaseTimeToPoliceArrive > 0f ? 1f - Utils.NormalizeValue(TimeToPoliceArrive, BaseTimeToPoliceArrive, 0f) : 0f;
    }

    /// <summary>Adds the seconds to both the start value and the remaining police time.</summary>
    public void AddTimeToHeist(float timeToAdd)
    {
        BaseTimeToPoliceArrive += timeToAdd;
        TimeToPoliceArrive += timeToAdd;
    }

    /// <summary>While paused neither the jam nor the countdown runs; the siren, vignette and thief sense go on.</summary>
    public void HandleHeistTimePause(bool isPaused) => _isHeistPaused = isPaused;

    /// <summary>True from a jammed start until the first frame the police countdown runs.</summary>
    public bool IsPoliceJammed() => _isPoliceJammed;

    /// <summary>Lets heists start again without the jail (the early tutorial's bust).</summary>
    public void ResetPlayerCatchedFlag() => WasPlayerCatched = false;

    /// <summary>Keeps the vehicle the player on foot stands by; none also ends a running sense.</summary>
    public void SetThiefSenseTargetVehicle(VehicleObject? targetVehicle)
    {
        ThiefSenseTargetVehicle = targetVehicle;
        if (targetVehicle is null) FinishThiefSense();
    }

    public bool IsThisTargetThiefSenseVehicle(VehicleObject vehicle) => ReferenceEquals(ThiefSenseTargetVehicle, vehicle);

    /// <summary>
    /// Outlines the target's stealable parts for <see cref="_thiefSenseLengthTime"/> seconds. Nothing without
    /// a target; a second activation replaces the first one's outlines rather than stacking them.
    /// </summary>
    public void ActivateThiefSense()
    {
        var target = ThiefSenseTargetVehicle;
        if (!target.IsAlive()) return;
        RemoveOutlines();
        foreach (var part in target!.GetAvaliablePartsToSteal())
        {
            var outline = part.GameObject.AddComponent<Outline>();
            outline.OutlineColor = ThiefSenseOutlineColor;
            outline.OutlineWidth = 3f;
            _thiefSenseOutlines.Add(outline);
        }
        _isThiefSenseActive = true;
        _thiefSenseTimeLeft = _thiefSenseLengthTime;
        e_OnThiefSenseStateChanged(true);
        SendAnalyticsEvent(THIEF_SENSE_USED_EVENT);
    }

    /// <summary>Removes the sense's outlines and announces the sense as off (also when none was running).</summary>
    public void FinishThiefSense()
    {
        RemoveOutlines();
        _isThiefSenseActive = false;
        e_OnThiefSenseStateChanged(false);
    }

    public bool IsThiefSenseActive() => _isThiefSenseActive;

    public int GetThiefSenseCost() => _thiefSenseCost;

    public float GetThiefSenseTimeLeftNormalized() =>
        _thiefSenseLengthTime > 0 ? Math.Clamp(_thiefSenseTimeLeft / _thiefSenseLengthTime, 0f, 1f) : 0f;

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        UpdateHeistTime(dt);
        UpdateSiren();
        UpdateThiefSense(dt);
    }

    private void UpdateHeistTime(float dt)
    {
        if (!IsHeistLive || _isHeistPaused) return;
        if (_policeJamTime > 0f)
        {
            _policeJamTime -= dt;
            return;
        }
        if (TimeToPoliceArrive <= 0f)
        {
            Bust();
            return;
        }
        _isPoliceJammed = false;
        TimeToPoliceArrive -= dt;
    }

    private void Bust()
    {
        // Listeners of PlayerBusted still see WasPlayerCatched false: the busted screen relies on it.
        e_OnHeistStateChanged(HeistStateType.PlayerBusted);
        if (PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive())
        {
            body.GetInteractionHandler()?.TryChangeCurrentInteractableObject(null);
        }
        FinishHeist();
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.StopMusic(false);
        WasPlayerCatched = true;
        SendAnalyticsEvent(PLAYER_BUSTED_EVENT);
    }

    private void UpdateSiren()
    {
        if (!IsHeistLive || _policeSirenSource is not { } siren) return;
        // The source clamps to [0, 1]: silent for the first 30 % of the countdown, 0.175 when the police arrive.
        siren.Volume = _isPoliceJammed ? 0f : (GetNormalizedHeistTimeLeftValue() - SIREN_SILENT_SHARE) * SIREN_VOLUME_FACTOR;
    }

    private void UpdateThiefSense(float dt)
    {
        if (!_isThiefSenseActive) return;
        if (_thiefSenseTimeLeft >= 0f)
        {
            _thiefSenseTimeLeft -= dt;
            return;
        }
        FinishThiefSense();
    }

    private void SpawnCircle(VehicleObject target)
    {
        if (_spawnedHeistAreaCircle.IsAlive()) Destroy(_spawnedHeistAreaCircle!.GameObject);
        _spawnedHeistAreaCircle = null;
        if (_heistAreaCircleTemplate is null || !target.IsAlive()) return;
        var position = target.Transform.Position + new System.Numerics.Vector3(0f, CIRCLE_HEIGHT_OFFSET, 0f);
        var circle = Instantiate(_heistAreaCircleTemplate, position, _heistAreaCircleTemplate.Transform.Rotation);
        circle.SetActive(true);
        _spawnedHeistAreaCircle = circle.GetComponent<HeistAreaCircle>();
        _spawnedHeistAreaCircle?.SetTargetVehicle(target);
    }

    private void RemoveOutlines()
    {
        foreach (var outline in _thiefSenseOutlines)
        {
            if (outline.IsAlive()) Destroy(outline);
        }
        _thiefSenseOutlines.Clear();
    }

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;

    private static void SendAnalyticsEvent(string eventName)
    {
        if (AnalyticsSystem.Instance.IsAlive()) AnalyticsSystem.Instance.SendEvent(eventName, eventName, false);
    }
}
