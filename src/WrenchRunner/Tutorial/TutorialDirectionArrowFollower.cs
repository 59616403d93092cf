using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Tasks;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Keeps the walking objectives' direction arrow before the camera the player looks through: the body's
/// camera on foot, the vehicle camera while driving. Game thread only.
/// </summary>
public sealed class TutorialDirectionArrowFollower : Component
{
    internal static readonly System.Numerics.Vector3 LocalPosition = new(0f, 0.35f, 1.62f);

    protected override void OnCreate() => PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;

    protected override void OnDestroyed() => PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;

    private void OnPlayerObjectStateChanged(bool isEnabled)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current) || GetComponent<TaskArrowPointer>() is not { } pointer) return;
        Transform? camera = isEnabled
            ? (PlayerManager.Instance.IsAlive() ? PlayerManager.Instance.GetPlayerObject()?.GetCameraTransform() : null)
            : (CameraManager.Instance.IsAlive() ? CameraManager.Instance.GetVehicleCamera()?.Transform : null);
        if (camera is not null) pointer.ChangeArrowParentAndPosition(camera, LocalPosition);
    }
}
