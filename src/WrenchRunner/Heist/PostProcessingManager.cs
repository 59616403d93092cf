using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.Heist;

/// <summary>
/// Drives the police vignette of a heist: it grows with the heist's progress (at most 0.3) while the
/// police are not jammed, and its colour cycles through <see cref="_policeEffectGradient"/> once every
/// 1.33 s. Game thread only.
/// </summary>
public sealed class PostProcessingManager : Singleton<PostProcessingManager>
{
    internal const float MAX_VIGNETTE_INTENSITY = 0.3f;
    internal const float COLOR_CYCLE_SPEED = 0.75f;

    /// <summary>The post-processing profile: the object carrying the scene's vignette.</summary>
    internal GameObject? _volumeProfile;
    internal Vignette? _vignette;
    internal ColorGradient _policeEffectGradient = ColorGradient.Between(Color.Red, Color.Blue);
    internal bool _isPoliceEffectEnabled;

    internal bool IsPoliceEffectEnabled => _isPoliceEffectEnabled;

    protected override void OnStart()
    {
        if (_volumeProfile?.GetComponent<Vignette>() is { } vignette) _vignette = vignette;
        if (_vignette is not null) _vignette.Active = false;
    }

    /// <summary>On: intensity 0, vignette active, the colour cycle started. Off: vignette inactive, every routine stopped.</summary>
    public void HandlePoliceEffect(bool isEnabled)
    {
        _isPoliceEffectEnabled = isEnabled;
        if (isEnabled)
        {
            if (_vignette is not null)
            {
                _vignette.Intensity = 0f;
                _vignette.Active = true;
            }
            StartRoutine(ColorRoutine());
            return;
        }
        if (_vignette is not null) _vignette.Active = false;
        StopAllRoutines();
    }

    protected override void OnUpdate()
    {
        if (!_isPoliceEffectEnabled || _vignette is null || !HeistManager.Instance.IsAlive() || HeistManager.Instance.IsPoliceJammed()) return;
        _vignette.Intensity = HeistManager.Instance.GetNormalizedHeistTimeLeftValue() * MAX_VIGNETTE_INTENSITY;
    }

    private IEnumerator ColorRoutine()
    {
        float t = 0f;
        while (_isPoliceEffectEnabled)
        {
            t += World.Clock.DeltaTime * COLOR_CYCLE_SPEED;
            if (_vignette is not null) _vignette.Color = _policeEffectGradient.Evaluate(Math.Clamp(t, 0f, 1f));
            if (t >= 1f) t = 0f;
            yield return null;
        }
    }
}
