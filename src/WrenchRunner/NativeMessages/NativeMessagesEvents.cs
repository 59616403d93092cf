using System.Globalization;
using WrenchRunner.Engine;

namespace WrenchRunner.NativeMessages;

/// <summary>The receiver of native dialog answers, on the persistent object "NativeMessages". Game thread.</summary>
public sealed class NativeMessagesEvents : Component
{
    public const string ObjectName = "NativeMessages";

    /// <summary>Hears the index of the pressed button (0 = the yes button), once: each answer empties the event.</summary>
    public static event Action<int> OnDialogPopUpButtonPressed = delegate { };

    /// <summary>The native side's report of the pressed button, as decimal text.</summary>
    public void OnDialogPopUpCallBack(string buttonIndex)
    {
        Log.Info("BUTTON PRESSED: " + buttonIndex);
        if (!int.TryParse(buttonIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        OnDialogPopUpButtonPressed(index);
        OnDialogPopUpButtonPressed = delegate { };
    }

    /// <summary>Forgets every subscriber (a fresh world in tests).</summary>
    internal static void Reset() => OnDialogPopUpButtonPressed = delegate { };
}
