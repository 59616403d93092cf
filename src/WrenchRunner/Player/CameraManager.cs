using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>Holds the player's main camera and the vehicle camera, and shakes the main one. Game thread only.</summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    internal const float SHAKE_AMPLITUDE_GAIN = 1f;
    internal const float SHAKE_FREQUENCY_GAIN = 2f;

    internal Camera? _playerMainCamera;
    internal Camera? _playerVehicleCamera;

    /// <summary>Shakes the main camera for <paramref name="duration"/> scaled seconds. Overlapping shakes each run; the first to end stops the noise.</summary>
    public void HandleCameraShake(float duration) => StartRoutine(CameraShake(duration));

    public Camera GetVehicleCamera() => _playerVehicleCamera!;

    private IEnumerator CameraShake(float duration)
    {
        SetNoise(SHAKE_AMPLITUDE_GAIN, SHAKE_FREQUENCY_GAIN);
        yield return new WaitSeconds(duration);
        SetNoise(0f, 0f);
    }

    private void SetNoise(float amplitudeGain, float frequencyGain)
    {
        if (_playerMainCamera is null || !_playerMainCamera.IsAlive()) return;
        _playerMainCamera.NoiseAmplitudeGain = amplitudeGain;
        _playerMainCamera.NoiseFrequencyGain = frequencyGain;
    }
}
