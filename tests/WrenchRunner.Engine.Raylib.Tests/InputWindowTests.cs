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
        // The display is shared with the windows of other test assemblies running at the same time: the
        // window has a name of its own, is raised, and is clicked only once the pointer is over it.
        string title = "Input test " + Guid.NewGuid().ToString("N");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 90, IgnoreFocus = true, Title = title });
        using var display = FakeDisplay.Open();
        var data = Path.Combine(Path.GetTempPath(), "wr-input-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            host.Install(world);
            var probe = new GameObject("Probe").AddComponent<ClickProbe>(p =>
            {
                p.Display = display;
                p.Title = title;
            });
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
        public string Title = "";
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
            if (Clicked || _frame < 5 || _frame > 60) return;
            if (_frame % 5 == 0)
            {
                // Raise the window and put the pointer on it; the next frames click if nothing covers it.
                Display.Raise(Title);
                var window = Rl.GetWindowPosition();
                Display.MoveTo((int)window.X + 300, (int)window.Y + 200);
            }
            else if (_frame % 5 == 2 && Display.PointerIsOver(Title))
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

        /// <summary>Brings the top-level window of that name above the others on the display.</summary>
        public void Raise(string name)
        {
            var window = FindTopLevel(name);
            if (window == 0) return;
            XRaiseWindow(_display, window);
            XSync(_display, 0);
        }

        /// <summary>True when the top-level window under the pointer is the one of that name.</summary>
        public bool PointerIsOver(string name)
        {
            var root = XDefaultRootWindow(_display);
            if (XQueryPointer(_display, root, out _, out var child, out _, out _, out _, out _, out _) == 0) return false;
            return child != 0 && child == FindTopLevel(name);
        }

        private nuint FindTopLevel(string name)
        {
            var root = XDefaultRootWindow(_display);
            if (XQueryTree(_display, root, out _, out _, out var children, out uint count) == 0) return 0;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(_display, window, out var text) == 0 || text == IntPtr.Zero) continue;
                    string? title = Marshal.PtrToStringUTF8(text);
                    XFree(text);
                    if (title == name) return window;
                }
                return 0;
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nuint XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

        [DllImport("libX11.so.6")]
        private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
            out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

        [DllImport("libX11.so.6")]
        private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XRaiseWindow(IntPtr display, nuint window);

        [DllImport("libX11.so.6")]
        private static extern int XFree(IntPtr data);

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
