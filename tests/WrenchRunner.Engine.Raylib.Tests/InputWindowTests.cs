using System.Numerics;
using System.Runtime.InteropServices;
using WrenchRunner.TestSupport;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>Mouse input through a real window, with clicks made by the display server's test extension.</summary>
public sealed class InputWindowTests
{
    /// <summary>
    /// The press and the release reach the window together, between two frames, as a touchpad tap does:
    /// the button reads up at both polls, and only the counted press shows the click.
    /// </summary>
    [WindowFact]
    public void A_click_whose_press_and_release_arrive_between_two_frames_is_one_press_and_one_tap()
    {
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 40, IgnoreFocus = true });
        using var display = FakeDisplay.Open();
        var data = Path.Combine(Path.GetTempPath(), "wr-input-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            host.Install(world);
            var probe = new GameObject("Probe").AddComponent<ClickProbe>(p => p.Display = display);
            Assert.Equal(0, host.Run());

            Assert.True(probe.Clicked, "the click was never sent");
            Assert.Equal(1, probe.Presses);
            Assert.Equal(1, probe.Taps);
            Assert.Equal(0, probe.HeldFrames);
            Assert.Null(MouseButtonEvents.Missing);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class ClickProbe : Component
    {
        public FakeDisplay Display = null!;
        public bool Clicked;
        public int Presses;
        public int Taps;
        public int HeldFrames;
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            var pointer = InputSystem.Of(World).Pointer;
            Presses += pointer.PressCountThisFrame();
            if (pointer.WasTappedThisFrame) Taps++;
            if (pointer.IsPressed()) HeldFrames++;
            var window = Rl.GetWindowPosition();
            if (_frame == 5) Display.MoveTo((int)window.X + 300, (int)window.Y + 200);
            if (_frame == 15)
            {
                Display.Click();
                Clicked = true;
            }
        }
    }

    /// <summary>A second connection to the display that makes pointer events as if from a device.</summary>
    private sealed class FakeDisplay : IDisposable
    {
        private readonly IntPtr _display;

        private FakeDisplay(IntPtr display) => _display = display;

        public static FakeDisplay Open()
        {
            IntPtr display = IntPtr.Zero;
            try
            {
                display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero && XTestQueryExtension(display, out _, out _, out _, out _) != 0) return new FakeDisplay(display);
            }
            catch (DllNotFoundException)
            {
            }
            if (display != IntPtr.Zero) XCloseDisplay(display);
            Assert.Fail("The display has no test extension (libXtst) to make pointer events with.");
            return null!;
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, 0);
        }

        /// <summary>Press and release of the left button in one request batch, delivered before the window's next poll.</summary>
        public void Click()
        {
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XTestFakeButtonEvent(_display, 1, 0, 0);
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport("libXtst.so.6")]
        private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    }
}
