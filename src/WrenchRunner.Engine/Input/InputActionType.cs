namespace WrenchRunner.Engine;

/// <summary>
/// How an action reports. Value: started when actuated, performed on every change while actuated,
/// canceled when back at rest. Button: started and performed when pressed past the threshold,
/// canceled on release. PassThrough: performed on every change of value, including back to rest.
/// </summary>
public enum InputActionType
{
    Value,
    Button,
    PassThrough,
}
