/*
 * Builds the objects that the physics tests share and records the callbacks they receive. Box is
 * the base: without a Rigidbody it is a static collider, Ground is a wide Box, and DynamicBox adds
 * a body to one. The two log components must be attached before time advances, or earlier calls
 * are lost.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: static boxes, bodies and counters of trigger and collision calls.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        // The parent is already set, so this places the object in world space and not relative to
        // the parent.
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return go;
    }

    /// <summary>
    /// Centred half its thickness below zero, so the top surface is y = 0 and expected rest heights
    /// equal half an object's height.
    /// </summary>
    public static GameObject Ground(float size = 40f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        // The body goes on after the collider, so it picks up an existing shape.
        return go.AddComponent<Rigidbody>(rb => rb.Mass = mass);
    }
}

/// <summary>Counts the trigger calls its object receives, remembering the other colliders in order.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    /// <summary>
    /// One entry per call, the kind followed by the other object's name; the counters below filter
    /// on that first word.
    /// </summary>
    public List<string> Calls { get; } = new();

    public int Enters => Calls.Count(c => c.StartsWith("enter", StringComparison.Ordinal));

    public int Exits => Calls.Count(c => c.StartsWith("exit", StringComparison.Ordinal));

    public int Stays => Calls.Count(c => c.StartsWith("stay", StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.GameObject.Name);

    public void OnTriggerStay(Collider other) => Calls.Add("stay " + other.GameObject.Name);

    public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.GameObject.Name);
}

internal sealed class CollisionLog : Component, ICollisionHandler
{
    /// <summary>
    /// Keeps the whole Collision so tests can check the normal and relative velocity as well as the
    /// count.
    /// </summary>
    public List<Collision> Enters { get; } = new();

    public void OnCollisionEnter(Collision collision) => Enters.Add(collision);
}
