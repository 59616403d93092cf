namespace WrenchRunner.Foundation;

/// <summary>
/// A <see cref="StaticInstance{T}"/> of which one object lives at a time: a second object created
/// while the first is alive destroys its own scene object (at the end of the frame) and leaves
/// <see cref="StaticInstance{T}.Instance"/> alone. Derived classes call this step first and then do
/// their own creation work unconditionally, so a duplicate still runs that work in its last frame.
/// </summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void OnCreate()
    {
        if (HasLiveInstanceOtherThanThis())
        {
            Destroy(GameObject);
            return;
        }
        base.OnCreate();
    }
}
