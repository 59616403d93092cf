using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Tasks;

/// <summary>
/// The 3D arrow before the camera that points the way to the running task's target (a fixed world point)
/// with the distance under it. Arrow and distance are shown only farther than 2 m from the target.
/// Game thread only.
/// </summary>
public sealed class TaskArrowPointer : Component
{
    internal const float TURN_SPEED = 7f;

    /// <summary>Nearer than this (whole metres) the arrow and its text hide.</summary>
    internal const int HIDE_DISTANCE = 2;

    internal const string DISTANCE_FORMAT = "{0}m";

    internal GameObject? _arrowObject;
    internal WorldText? _distanceText;
    internal Vector3 _currentTarget;
    internal int _currentDistance;

    public void SetArrowTarget(Vector3 target) => _currentTarget = target;

    public Vector3 GetCurrentTarget() => _currentTarget;

    /// <summary>Re-parents the arrow and puts it at <paramref name="localPosition"/> with no local rotation.</summary>
    public void ChangeArrowParentAndPosition(Transform? newParent, Vector3 localPosition)
    {
        Transform.SetParent(newParent, false);
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Shows or hides the arrow's own object.</summary>
    public void HandleArrow(bool isEnabled) => GameObject.SetActive(isEnabled);

    protected override void OnUpdate()
    {
        bool far = _currentDistance > HIDE_DISTANCE;
        if (_arrowObject is not null && _arrowObject.ActiveSelf != far) _arrowObject.SetActive(far);
        var from = PlayerManager.Instance.IsAlive() ? PlayerManager.Instance.GetPlayerPosition() : Transform.Position;
        var toTarget = _currentTarget - from;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() > 1e-6f)
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(toTarget), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Min(1f, World.Clock.DeltaTime * TURN_SPEED));
        }
        if (_distanceText is not null)
        {
            if (_distanceText.GameObject.ActiveSelf != far) _distanceText.GameObject.SetActive(far);
            _distanceText.Text = string.Format(CultureInfo.InvariantCulture, DISTANCE_FORMAT, _currentDistance);
        }
        _currentDistance = (int)Math.Round(Vector3.Distance(Transform.Position, _currentTarget), MidpointRounding.ToEven);
    }
}
