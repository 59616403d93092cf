namespace WrenchRunner.NativeMessages;

public static class MessagesPlatformFactory
{
    /// <summary>The dialog service of this build's platform; the desktop has none.</summary>
    public static IMessagesPlatform Create() => new MessagesPlatformNull();
}
