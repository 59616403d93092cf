namespace WrenchRunner.Engine;

/// <summary>
/// Implemented by a component that wants trigger callbacks. They run after each fixed step (step 2
/// of the frame), on the object of each collider of the pair and on the object of its rigid body,
/// and only while the component is active and enabled. Stay is called on every fixed step after the
/// enter while the pair still overlaps. <paramref name="other"/> is the collider on the other side.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
