using WrenchRunner.Engine;

namespace WrenchRunner.NativeMessages;

/// <summary>The native dialog service, with its answer receiver created on first use. Game thread.</summary>
public static class Messages
{
    private static IMessagesPlatform? _messagesPlatform;
    private static NativeMessagesEvents? _nativeMessagesEvents;

    public static IMessagesPlatform Instance
    {
        get
        {
            _messagesPlatform ??= MessagesPlatformFactory.Create();
            if (!_nativeMessagesEvents.IsAlive() || _nativeMessagesEvents!.World != World.Current)
            {
                var host = new GameObject(NativeMessagesEvents.ObjectName);
                _nativeMessagesEvents = host.AddComponent<NativeMessagesEvents>();
                host.MarkPersistent();
            }
            return _messagesPlatform;
        }
    }

    /// <summary>The receiver object, once created.</summary>
    internal static NativeMessagesEvents? Events => _nativeMessagesEvents;
}
