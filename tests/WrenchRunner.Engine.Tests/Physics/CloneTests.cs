/*
 * Checks that GameObject.Instantiate gives a copy its own physics state instead of sharing the
 * source's. One test copies a crate that is already simulating, lets the copy fall and then
 * destroys the source; the other copies a car and inspects its wheels without advancing time.
 */
using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class CloneTests
{
    [Fact]
    public void Copies_of_bodies_and_colliders_are_separate_bodies_in_the_world()
    {
        using var t = new TestWorld();
        Ground();
        var original = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // The source runs first, so the copy is taken from a body already live in the simulation.
        t.World.StepSeconds(0.5f);

        var copy = GameObject.Instantiate(original.GameObject, new Vector3(5, 3, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var copyCollider = copy.GetComponent<BoxCollider>()!;
        // A shared shape list would tie the two colliders together, so changing or destroying one
        // could affect the other.
        Assert.NotSame(original.GetComponent<BoxCollider>()!.Shapes, copyCollider.Shapes);
        Assert.Same(copyBody, copyCollider.AttachedRigidbody);

        t.World.StepSeconds(2f);
        Assert.InRange(copy.Transform.Position.Y, 0.47f, 0.53f);
        Assert.Equal(5f, copy.Transform.Position.X, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit) && hit.GameObject == copy);

        GameObject.Destroy(original.GameObject);
        t.Step(3);
        // The copy must outlive its source, both as an object and in the collision world.
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out hit) && hit.GameObject == copy);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit) && hit.GameObject.Name == "Crate");
    }

    [Fact]
    public void Copied_cars_have_wheels_of_their_own()
    {
        using var t = new TestWorld();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>();
        var controller = car.AddComponent<VehicleController>();
        var visual = new GameObject("Wheel", car.Transform).Transform;
        controller.AddWheel(new Vector3(0.8f, 0, 1.3f), steers: true, drives: false).Visual = visual;

        var copy = GameObject.Instantiate(car).GetComponent<VehicleController>()!;

        Assert.NotSame(controller.Wheels[0], copy.Wheels[0]);
        Assert.Equal(new Vector3(0.8f, 0, 1.3f), copy.Wheels[0].Mount);
        // The visual is a reference to a child of the source car, so the copy must point to its
        // own child of that name; otherwise its wheel would move the source's visual.
        Assert.Same(copy.Transform.Find("Wheel"), copy.Wheels[0].Visual);
    }
}
