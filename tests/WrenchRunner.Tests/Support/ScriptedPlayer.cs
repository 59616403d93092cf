using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Ads;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Support;

/// <summary>
/// A player at the keyboard and mouse of a game in a window: walks with W while turning by dragging the
/// look area, aims the view at points, clicks and holds on-screen buttons where the interface's own
/// raycast finds them, and drives a vehicle with W, S, A, D and Space. It reads the game's state to
/// decide what to do and changes the game only through the scripted input backend. Window pixels have
/// y down; the interface's screen rectangles have y up. Game thread only.
/// </summary>
internal sealed class ScriptedPlayer(ScriptedInputBackend input, int width, int height)
{
    private readonly HashSet<Key> _held = new();
    private Vector2 _pointer;
    private bool _dragging;
    private bool _mouseDown;
    private int _leg;

    public ScriptedInputBackend Input { get; } = input;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Where drags on the look area start (window pixels): the middle of the view, clear of the panels and buttons.</summary>
    public Vector2 LookCentre { get; set; } = new(width / 2f, height / 2f);

    /// <summary>How far (window pixels, across and up or down) a drag may go from <see cref="LookCentre"/> before it starts there again.</summary>
    public Vector2 LookReach { get; set; } = new(250f, 200f);

    /// <summary>How near (metres, height ignored) <see cref="WalkTo"/> comes to its point.</summary>
    public float ArriveWithin { get; set; } = 0.35f;

    /// <summary><see cref="WalkTo"/> holds W only while the point lies within this many degrees of the heading.</summary>
    public float WalkHeading { get; set; } = 25f;

    /// <summary>Whether <see cref="WalkTo"/> also turns the view level; when false it leaves the view's pitch as it is.</summary>
    public bool LevelWhileWalking { get; set; } = true;

    /// <summary><see cref="Steer"/> turns only while the point is more than this far to a side (the sine of the angle off the nose).</summary>
    public float SteerDeadBand { get; set; } = 0.05f;

    /// <summary><see cref="Steer"/> brakes with S when this many km/h over its speed; never when null.</summary>
    public float? BrakeAbove { get; set; } = 6f;

    /// <summary><see cref="Steer"/>'s speed (km/h) while the point is more than 35 degrees off the nose; no slower in turns when null.</summary>
    public float? SharpTurnKmh { get; set; } = 12f;

    public PlayerObject Body => PlayerManager.Instance.GetPlayerObject();

    /// <summary>
    /// Drags from left of the middle of a 1280 by 720 window, reaching 300 by 250 pixels, well clear of the
    /// action buttons on the right; walking keeps the view's pitch as it is.
    /// </summary>
    public void LookLeftOfTheButtons()
    {
        LookCentre = new Vector2(420f, 360f);
        LookReach = new Vector2(300f, 250f);
        LevelWhileWalking = false;
    }

    // ---------------- keys ----------------

    public void Hold(Key key, bool down)
    {
        if (down && _held.Add(key)) Input.Press(key);
        else if (!down && _held.Remove(key)) Input.Release(key);
    }

    public void Release(Key key) => Hold(key, false);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Lets go of every key and the mouse.</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held.ToList()) Release(key);
        EndDrag();
        ReleaseMouse();
    }

    /// <summary>A key pressed for one frame.</summary>
    public IEnumerator Tap(Key key)
    {
        Release(key);
        yield return null;
        Hold(key, true);
        yield return null;
        yield return null;
        Release(key);
        yield return null;
    }

    // ---------------- walking and looking ----------------

    /// <summary>Turns towards the point and walks with W until within <paramref name="within"/> metres of it (height ignored; <see cref="ArriveWithin"/> when not given).</summary>
    public bool WalkTo(Vector3 point, float? within = null)
    {
        var at = Body.Transform.Position;
        if (new Vector2(point.X - at.X, point.Z - at.Z).Length() < (within ?? ArriveWithin))
        {
            Release(Key.W);
            EndDrag();
            return true;
        }
        float yawError = YawError(point);
        Turn(yawError, LevelWhileWalking ? PitchError(point + new Vector3(0f, Body.GetCameraTransform().Position.Y - point.Y, 0f)) : 0f);
        Hold(Key.W, MathF.Abs(yawError) < WalkHeading);
        return false;
    }

    /// <summary>Walks the points in turn; true once the last is reached.</summary>
    public bool Leg(params Vector3[] points)
    {
        if (_leg < points.Length && WalkTo(points[_leg])) _leg++;
        if (_leg < points.Length) return false;
        _leg = 0;
        return true;
    }

    /// <summary>Turns the view onto the point by dragging the look area; true once it is within <paramref name="tolerance"/> degrees.</summary>
    public bool Look(Vector3 point, float tolerance = 1.5f)
    {
        float yawError = YawError(point);
        float pitchError = PitchError(point);
        if (MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance)
        {
            EndDrag();
            return true;
        }
        Turn(yawError, pitchError);
        return false;
    }

    public float YawError(Vector3 point)
    {
        var at = Body.Transform.Position;
        float want = MathF.Atan2(point.X - at.X, point.Z - at.Z) * MathUtil.Rad2Deg;
        return Wrap(want - Body.Transform.EulerAngles.Y);
    }

    public float PitchError(Vector3 point)
    {
        var d = point - Body.GetCameraTransform().Position;
        float want = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
        return want - Wrap(Body.GetCameraTransform().EulerAngles.X);
    }

    /// <summary>A drag on the look area: right turns right, down looks down.</summary>
    public void Turn(float yawError, float pitchError)
    {
        if (!_dragging || MathF.Abs(_pointer.X - LookCentre.X) > LookReach.X || MathF.Abs(_pointer.Y - LookCentre.Y) > LookReach.Y)
        {
            EndDrag();
            _pointer = LookCentre;
            Input.MovePointer(_pointer);
            Input.PressMouse();
            _dragging = true;
            return;
        }
        _pointer += new Vector2(Math.Clamp(yawError * 1.6f, -25f, 25f), Math.Clamp(pitchError * 1.6f, -25f, 25f));
        Input.MovePointer(_pointer);
    }

    public void EndDrag()
    {
        if (!_dragging) return;
        Input.ReleaseMouse();
        _dragging = false;
    }

    // ---------------- the interface ----------------

    /// <summary>The window pixel (y down) at the centre of <paramref name="rect"/>.</summary>
    public Vector2 Pixel(RectTransform rect)
    {
        var c = rect.ScreenRect.Center;
        return new Vector2(c.X, Height - c.Y);
    }

    /// <summary>True when the interface's raycast at the control's centre hits the control (nothing lies over it).</summary>
    public static bool IsReachable(RectTransform control)
    {
        if (!control.GameObject.ActiveInHierarchy) return false;
        var hits = new List<UiRaycastResult>();
        UiSystem.Of(control.GameObject.World).Events.RaycastAll(control.ScreenRect.Center, hits);
        return hits.Count > 0 && hits[0].GameObject!.Transform.IsChildOf(control.Transform);
    }

    /// <summary>Moves the pointer onto the control and presses the mouse there, when it can be reached; false otherwise.</summary>
    public bool Press(RectTransform control)
    {
        if (!PointAt(control)) return false;
        PressMouse();
        return true;
    }

    /// <summary>Moves the pointer onto the control, when it can be reached, without pressing; false otherwise.</summary>
    public bool PointAt(RectTransform control)
    {
        if (!IsReachable(control)) return false;
        EndDrag();
        Input.MovePointer(Pixel(control));
        return true;
    }

    /// <summary>Presses the mouse where the pointer is (held until <see cref="ReleaseMouse"/>).</summary>
    public void PressMouse()
    {
        Input.PressMouse();
        _mouseDown = true;
    }

    public void ReleaseMouse()
    {
        if (!_mouseDown) return;
        Input.ReleaseMouse();
        _mouseDown = false;
    }

    /// <summary>Clicks the control once it can be reached (waiting up to <paramref name="timeout"/> seconds); <paramref name="clicked"/> tells whether it was.</summary>
    public IEnumerator Click(Func<RectTransform?> control, float timeout, Action<bool> clicked)
    {
        float until = Time.TimeSinceStart + timeout;
        while (true)
        {
            if (control() is { } c && Press(c)) break;
            if (Time.TimeSinceStart > until)
            {
                clicked(false);
                yield break;
            }
            yield return null;
        }
        yield return null;
        yield return null;
        ReleaseMouse();
        yield return null;
        clicked(true);
    }

    /// <summary>
    /// One frame before an advertisement card, when one shows (a checkout or a job taken can bring one): lets go
    /// of the keys and the mouse and, once the card may be closed, clicks its close button over two frames.
    /// True while a card shows; the script then waits.
    /// </summary>
    public bool PassAd()
    {
        var ad = FindObjects<AdCard>().FirstOrDefault(a => a.GameObject.ActiveInHierarchy);
        if (ad is null) return false;
        bool pressed = _mouseDown;
        ReleaseAll();
        if (!pressed && ad.CanClose && ad.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.GameObject.Name == "Close") is { } close) Press(close);
        return true;
    }

    /// <summary>The full-size, active action button of the given kind, if one shows.</summary>
    public static InteractionButtonUI? ActionButton(InteractionActionType type) => ActionButton(a => a == type);

    /// <summary>The full-size, active action button of a steal action (any tool), if one shows.</summary>
    public static InteractionButtonUI? StealButton() => ActionButton(VehiclePartObject.IsStealAction);

    /// <summary>The full-size, active action button whose action is one of <paramref name="kind"/>, if one shows.</summary>
    public static InteractionButtonUI? ActionButton(Func<InteractionActionType, bool> kind) => FindObjects<InteractionButtonUI>()
        .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.ActionData is { } a && kind(a.GetInteractionActionType()) && b.Transform.LocalScale.X > 0.99f);

    // ---------------- driving ----------------

    /// <summary>
    /// Keyboard driving towards a point: A or D to point the nose at it, W while slower than
    /// <paramref name="kmh"/> (<see cref="SharpTurnKmh"/> in sharp turns), S to brake when <see cref="BrakeAbove"/> too fast.
    /// </summary>
    public void Steer(DriveableVehicle vehicle, Vector3 point, float kmh)
    {
        var t = vehicle.Transform;
        var to = point - t.Position;
        to.Y = 0f;
        var direction = Vector3.Normalize(to);
        float side = Vector3.Dot(direction, t.Right);
        float ahead = Vector3.Dot(direction, t.Forward);
        // Behind the nose: a full turn towards the nearer side.
        if (ahead < 0f) side = side < 0f ? -1f : 1f;
        Hold(Key.D, side > SteerDeadBand);
        Hold(Key.A, side < -SteerDeadBand);
        float angle = MathF.Abs(MathF.Atan2(MathF.Abs(side), ahead)) * MathUtil.Rad2Deg;
        float limit = angle > 35f && SharpTurnKmh is { } slow ? MathF.Min(kmh, slow) : kmh;
        float speed = vehicle.GetVehicleController()!.SpeedKmh;
        Hold(Key.W, speed < limit);
        Hold(Key.S, BrakeAbove is { } margin && speed > limit + margin);
    }

    /// <summary>One frame of braking: lets go of W, A and D, holds Space, and S while rolling; true once the vehicle stands (S let go, Space still held).</summary>
    public bool Brake(DriveableVehicle vehicle)
    {
        Release(Key.W);
        Release(Key.A);
        Release(Key.D);
        Hold(Key.Space, true);
        bool stands = vehicle.GetVehicleController()!.SpeedKmh < 0.5f;
        Hold(Key.S, !stands);
        return stands;
    }

    /// <summary>Brakes with Space (and S while rolling) until the vehicle stands; then lets go of the driving keys.</summary>
    public IEnumerator Stop(DriveableVehicle vehicle)
    {
        Release(Key.W);
        Release(Key.A);
        Release(Key.D);
        Hold(Key.Space, true);
        while (vehicle.GetVehicleController()!.SpeedKmh > 0.5f)
        {
            Hold(Key.S, vehicle.GetVehicleController()!.SpeedKmh > 3f);
            yield return null;
        }
        Release(Key.S);
        yield return null;
        Release(Key.Space);
    }

    /// <summary>Drives through the points in turn, passing each within <paramref name="within"/> metres, at up to <paramref name="kmh"/>.</summary>
    public IEnumerator Drive(DriveableVehicle vehicle, float kmh, float within, float timeout, Action<string> fail, params Vector3[] points)
    {
        float until = Time.TimeSinceStart + timeout;
        foreach (var point in points)
        {
            while (Flat(vehicle.Transform.Position - point) > within)
            {
                if (Time.TimeSinceStart > until)
                {
                    fail($"the vehicle did not get to {point}: it is at {vehicle.Transform.Position}");
                    yield break;
                }
                Steer(vehicle, point, kmh);
                yield return null;
            }
        }
    }

    public static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    public static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    public static List<T> FindObjects<T>() where T : class =>
        World.RequireCurrent().Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<T>()).ToList();
}
