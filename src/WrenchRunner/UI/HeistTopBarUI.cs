using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Heist;

namespace WrenchRunner.UI;

/// <summary>
/// The bar at the top of the screen during a heist: the police countdown (or, while the alarm jammer
/// holds them, the jam running out in green), the seconds to the police's arrival and a warning to run
/// in the last 10 s. It slides in on a start and out on the end. Game thread only.
/// </summary>
public sealed class HeistTopBarUI : Component
{
    public const string POLICE_JAMMED_KEY = "ui_police_jammed";
    public const string POLICE_ARRIVES_IN_KEY = "ui_police_arrives_in";
    internal const float RUN_WARNING_SECONDS = 10f;

    internal RectTransform? _barContainer;
    internal Image? _barFill;
    internal Image? _barIcon;
    internal Text? _policeArrivalText;
    internal Text? _runText;

    /// <summary>Index 0 the normal icon, 1 the jammed one.</summary>
    internal Sprite?[] _barIcons = new Sprite?[2];

    protected override void OnEnabled() => HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;

    protected override void OnDisabled() => HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;

    protected override void OnUpdate()
    {
        var heist = HeistManager.Instance;
        if (!heist.IsAlive() || !heist.IsHeistLive) return;
        bool jammed = heist.IsPoliceJammed();
        if (_barIcon is not null) _barIcon.Sprite = _barIcons[jammed ? 1 : 0];
        if (_barFill is not null)
        {
            _barFill.FillAmount = heist.GetNormalizedHeistTimeLeftValue();
            _barFill.Color = jammed ? new Color(0f, 1f, 0f, 1f) : Color.White;
        }
        if (_policeArrivalText is not null) _policeArrivalText.Value = ArrivalText(jammed, heist.TimeToPoliceArrive);
        _runText?.GameObject.SetActive(!jammed && heist.TimeToPoliceArrive <= RUN_WARNING_SECONDS);
    }

    /// <summary>"ui_police_jammed", or "{arrives in}: {seconds}" with the seconds rounded half to even to 2 places, written the same in every culture.</summary>
    internal static string ArrivalText(bool jammed, float secondsToArrival)
    {
        if (jammed) return TopBarAnimations.Localized(POLICE_JAMMED_KEY);
        double seconds = Math.Round((double)secondsToArrival, 2, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1}", TopBarAnimations.Localized(POLICE_ARRIVES_IN_KEY), seconds);
    }

    private void OnHeistStateChanged(HeistStateType state)
    {
        if (!ReferenceEquals(World, Engine.World.Current) || _barContainer is null) return;
        if (state == HeistStateType.Started) TopBarAnimations.ShowBar(_barContainer);
        else TopBarAnimations.HideBar(_barContainer);
    }
}
