using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>Small operations shared by the game's subsystems. Game thread only (they use the world's random source and objects).</summary>
public static class Utils
{
    private static Camera? _mainCamera;

    /// <summary>
    /// (value - min) / (max - min) clamped to 0..1. The order is value, max, min; a max below the min
    /// gives a falling fraction. With max equal to min the result is 0 (there is no range to measure).
    /// </summary>
    public static float NormalizeValue(float valueToNormalize, float valueMax, float valueMin)
    {
        float range = valueMax - valueMin;
        if (range == 0f || float.IsNaN(range)) return 0f;
        return Math.Clamp((valueToNormalize - valueMin) / range, 0f, 1f);
    }

    /// <summary>
    /// A time span of <paramref name="seconds"/> printed with a custom time-span format whose fields are
    /// components, not totals ("mm\:ss": minutes 0 to 59 and seconds; "hh\:mm": hours 0 to 23 and minutes; days dropped).
    /// </summary>
    public static string GetTimeStringFromSeconds(int seconds, string format) =>
        TimeSpan.FromSeconds(seconds).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A percentage draw: true when a uniform u in [0, 100] satisfies u - 0.05 x luck &lt;= <paramref name="drawRarity"/>.</summary>
    public static bool HandleRngDraw(float drawRarity, int luckModifier)
    {
        float u = GameRandom.Range(0f, 100f);
        return u - 0.05f * luckModifier <= drawRarity;
    }

    /// <summary>Shuffles in place from the end (each item swapped with a uniformly drawn one at or before it).</summary>
    public static void ShuffleList<T>(IList<T> listToShuffle)
    {
        int n = listToShuffle.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (listToShuffle[k], listToShuffle[n]) = (listToShuffle[n], listToShuffle[k]);
        }
    }

    /// <summary>Destroys every child's object. Destruction happens at the end of the frame, so the children still count until then.</summary>
    public static void CleanChildrens(Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    /// <summary>Waits <paramref name="clearDelay"/> scaled seconds (as whole milliseconds, rounded half to even), then cleans the children.</summary>
    public static async Task CleanChildrensAsync(Transform parent, float clearDelay)
    {
        int milliseconds = (int)Math.Round(clearDelay * 1000.0, MidpointRounding.ToEven);
        await GameTask.Delay(milliseconds);
        if (parent.GameObject.IsAlive()) CleanChildrens(parent);
    }

    /// <summary>The angle wrapped into [-180, 180).</summary>
    public static float GetEuler360Rotation(float rotationInEuler)
    {
        float wrapped = (rotationInEuler + 180f) % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped - 180f;
    }

    /// <summary>The main camera, looked up again whenever the cached one is empty or destroyed (null when the scene has none).</summary>
    public static Camera GetMainCamera()
    {
        if (!_mainCamera.IsAlive() || _mainCamera!.World != World.Current) _mainCamera = Camera.Main;
        return _mainCamera!;
    }

    /// <summary>The pointer's window position (pixels, y down) with z = the absolute z of the main camera's world position.</summary>
    public static Vector3 GetMousePos()
    {
        var pointer = Input.PointerPosition;
        var camera = GetMainCamera();
        return new Vector3(pointer.X, pointer.Y, camera is null ? 0f : MathF.Abs(camera.Transform.Position.Z));
    }

    /// <summary><see cref="GetMousePos"/> converted from screen to world space by the main camera.</summary>
    public static Vector3 GetMouseWorldPos() => GetMainCamera().ScreenToWorldPoint(GetMousePos());

    /// <summary>The main camera's ray through the pointer.</summary>
    public static Ray GetMouseRay()
    {
        var position = GetMousePos();
        return GetMainCamera().ScreenPointToRay(new Vector2(position.X, position.Y));
    }

    /// <summary>True when the pointer is over any interface element of the current event system.</summary>
    public static bool IsInputOverUI() => EventSystem.IsPointerOverUi();
}
