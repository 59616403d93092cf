using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The in-game clock. It runs a 24-hour day <see cref="_timeMultiplier"/> times faster than real time,
/// names the weekday, counts the days played, switches between day and night on the day window, and
/// blends the scene from a day look into a night look: the sky (and with it the fog, which takes the
/// sky's horizon), the sun's colour temperature, intensity and direction, the ambient light and the
/// sky's reflections. Each frame: time, day state, sky, light. Game thread only.
/// </summary>
public sealed class GameTimeManager : Singleton<GameTimeManager>, ISerializable
{
    public const float _DAY_CYCLE_IN_SECONDS = 86400f;
    internal const float START_TIME_SECONDS = 18015f;

    /// <summary>Seconds after the day start (and before the day end) over which the night blend ramps.</summary>
    internal const float BLEND_MARGIN_SECONDS = 5000f;

    internal const string DAY_TYPE_KEY = "Current_Day_Type";
    internal const string DAY_STATE_KEY = "Current_Day_State";
    internal const string TIME_KEY = "Curr_Time";
    internal const string DAY_NUMBER_KEY = "Current_Day_Number";

    /// <summary>The time a new game starts at when nothing was saved: one second past midnight.</summary>
    internal const float NEW_GAME_TIME_SECONDS = 1f;

    internal const float DAY_AMBIENT_INTENSITY = 1f;
    internal const float NIGHT_AMBIENT_INTENSITY = 0.22f;

    /// <summary>Raised with each change between day and night, and once by the load with the loaded state.</summary>
    public static event Action<DayStateType> e_OnDayStateChanged = delegate { };

    /// <summary>Raised by <see cref="HandleNextDay"/> with the new weekday and day number, after the day changed and before the save.</summary>
    public static event Action<DayType, int> e_OnNextDayArrived = delegate { };

    public DayType CurrentDayType { get; private set; } = DayType.Monday;

    public DayStateType CurrentDayState { get; private set; }

    /// <summary>Seconds since midnight of the current game day, 0 to 86400.</summary>
    public float CurrentTime { get; internal set; } = START_TIME_SECONDS;

    /// <summary>Days passed since the game began.</summary>
    public uint CurrentDayNumber { get; private set; }

    /// <summary>Game seconds per real second; tuning value (24 game hours in 40 real minutes).</summary>
    internal float _timeMultiplier = 36f;

    /// <summary>Start of the day window, seconds of the day (06:00); tuning value.</summary>
    internal float _dayStartTime = 21600f;

    /// <summary>End of the day window, seconds of the day (22:00); tuning value.</summary>
    internal float _dayEndTime = 79200f;

    /// <summary>The sun; the clock turns it over the day and sets its colour and intensity.</summary>
    internal DirectionalLight? _sceneLight;

    /// <summary>When the evening blend toward night begins (17:00); tuning value.</summary>
    internal float _nightChangeTime = 61200f;

    internal float _dayLightTemperature = 5600f;

    internal float _nightLightTemperature = 11000f;

    /// <summary>The scene's own copy of the sky material; its "_BlendValue" is the night blend.</summary>
    internal Material? _skyboxMaterial;

    protected override void OnCreate()
    {
        base.OnCreate();
        ValidateTuning();
    }

    protected override void OnStart()
    {
        if (GameDataSystem.Instance is { } save && save.IsAlive() && ReferenceEquals(save.World, World)) save.RegisterObjectToSerialize(this);
        var settings = RenderWorld.Of(World).Settings;
        if (settings.Sky is { } sky)
        {
            _skyboxMaterial = new Material(sky);
            settings.Sky = _skyboxMaterial;
        }
        ApplyLighting();
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>One frame of the clock over <paramref name="deltaSeconds"/> real seconds: time, day state, sky and light.</summary>
    internal void Advance(float deltaSeconds)
    {
        CurrentTime += _timeMultiplier * deltaSeconds;
        if (CurrentTime >= _DAY_CYCLE_IN_SECONDS) HandleNextDay(0f);
        UpdateDayState();
        ApplyLighting();
    }

    /// <summary>
    /// Moves the clock on to <paramref name="newTime"/> seconds, clamped into the day window. The clock
    /// never turns back: a time the clamp puts before the current one (a drowning late in the evening)
    /// leaves the clock where it is.
    /// </summary>
    public void SetCurrentTime(int newTime) => CurrentTime = MathF.Max(CurrentTime, Math.Clamp(newTime, _dayStartTime, _dayEndTime));

    /// <summary>Starts the next day at <paramref name="customTimeValue"/> seconds: the day number and weekday move on, <see cref="e_OnNextDayArrived"/> is raised, then an ordinary save is requested. The day state follows on the next frame.</summary>
    public void HandleNextDay(float customTimeValue = 0f)
    {
        CurrentTime = customTimeValue;
        CurrentDayNumber++;
        CurrentDayType = CurrentDayType == DayType.Sunday ? DayType.Monday : CurrentDayType + 1;
        e_OnNextDayArrived?.Invoke(CurrentDayType, (int)CurrentDayNumber);
        if (GameDataSystem.Instance is { } save && save.IsAlive() && ReferenceEquals(save.World, World)) save.SaveData(false, false);
    }

    /// <summary>The night blend: 0 is the full day look, 1 the full night look.</summary>
    public float GetNightChangeNormalizedStateValue()
    {
        float t = CurrentTime;
        if (t < _dayStartTime + BLEND_MARGIN_SECONDS) return Math.Clamp((_dayStartTime + BLEND_MARGIN_SECONDS - t) / _dayStartTime, 0f, 1f);
        return Math.Clamp((t - _nightChangeTime) / (_dayEndTime - BLEND_MARGIN_SECONDS - _nightChangeTime), 0f, 1f);
    }

    private void UpdateDayState()
    {
        if (CurrentTime > _dayStartTime && CurrentTime < _dayEndTime)
        {
            if (CurrentDayState != DayStateType.Day) ChangeDayState(DayStateType.Day);
        }
        else if (CurrentTime > _dayEndTime && CurrentDayState != DayStateType.Night)
        {
            ChangeDayState(DayStateType.Night);
        }
    }

    private void ChangeDayState(DayStateType state)
    {
        CurrentDayState = state;
        e_OnDayStateChanged?.Invoke(state);
    }

    private void ApplyLighting()
    {
        float v = GetNightChangeNormalizedStateValue();
        _skyboxMaterial?.SetFloat("_BlendValue", v);
        if (_sceneLight.IsAlive())
        {
            _sceneLight!.ColorTemperature = Math.Clamp(v * _nightLightTemperature, _dayLightTemperature, _nightLightTemperature);
            _sceneLight.Intensity = (1.25f - v) * 2f;
            _sceneLight.Transform.Rotation = LightRotation(CurrentTime);
        }
        var settings = RenderWorld.Of(World).Settings;
        settings.ReflectionIntensity = Math.Clamp(1f - v, 0.25f, 1f);
        settings.AmbientIntensity = DAY_AMBIENT_INTENSITY + (NIGHT_AMBIENT_INTENSITY - DAY_AMBIENT_INTENSITY) * v;
    }

    /// <summary>
    /// The light's direction at <paramref name="time"/>: the sun rises in the east at 06:00, stands
    /// highest at noon and sets in the west at 18:00; between 18:00 and 06:00 the same light is the moon,
    /// which crosses the sky the same way. Either never drops below a low angle, so shading stays readable.
    /// </summary>
    internal static Quaternion LightRotation(float time)
    {
        float halfDay = _DAY_CYCLE_IN_SECONDS / 2f;
        float phase = ((time - 21600f) % halfDay + halfDay) % halfDay / halfDay;
        float elevation = 12f + 58f * MathF.Sin(phase * MathF.PI);
        float azimuth = -90f + 180f * phase;
        return MathUtil.FromEulerDegrees(elevation, azimuth, 0f);
    }

    public void OnSaveGame(GameData data)
    {
        data.AddData(DAY_TYPE_KEY, (int)CurrentDayType);
        data.AddData(DAY_STATE_KEY, (int)CurrentDayState);
        data.AddData(TIME_KEY, (int)MathF.Round(CurrentTime, MidpointRounding.ToEven));
        data.AddData(DAY_NUMBER_KEY, CurrentDayNumber);
    }

    public void OnLoadGame(GameData data)
    {
        CurrentDayType = data.TryGetData<int>(DAY_TYPE_KEY, out int dayType) && Enum.IsDefined((DayType)dayType) ? (DayType)dayType : DayType.Monday;
        CurrentDayState = data.TryGetData<int>(DAY_STATE_KEY, out int dayState) && Enum.IsDefined((DayStateType)dayState) ? (DayStateType)dayState : DayStateType.Night;
        CurrentTime = data.TryGetData<int>(TIME_KEY, out int time) ? Math.Clamp(time, 0f, _DAY_CYCLE_IN_SECONDS - 1f) : NEW_GAME_TIME_SECONDS;
        CurrentDayNumber = data.TryGetData<uint>(DAY_NUMBER_KEY, out uint dayNumber) ? dayNumber : 0u;
        ApplyLighting();
        e_OnDayStateChanged?.Invoke(CurrentDayState);
    }

    /// <summary>
    /// The blend divides by the day start and by the evening ramp's length; values that make either
    /// zero or negative would light the scene with NaN or backwards, so they fall back to the defaults.
    /// </summary>
    private void ValidateTuning()
    {
        bool valid = _timeMultiplier >= 0f && _dayStartTime > 0f && _dayEndTime > _dayStartTime && _dayEndTime <= _DAY_CYCLE_IN_SECONDS
            && _nightChangeTime < _dayEndTime - BLEND_MARGIN_SECONDS && _dayLightTemperature <= _nightLightTemperature;
        if (valid) return;
        Log.Error($"[GAME TIME]: the clock's tuning (multiplier {_timeMultiplier}, day {_dayStartTime} to {_dayEndTime}, evening from {_nightChangeTime}, light {_dayLightTemperature} K to {_nightLightTemperature} K) does not make a day; the defaults are used.");
        _timeMultiplier = 36f;
        _dayStartTime = 21600f;
        _dayEndTime = 79200f;
        _nightChangeTime = 61200f;
        _dayLightTemperature = 5600f;
        _nightLightTemperature = 11000f;
    }
}
