using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>The parked-vehicle models against the part catalogue.</summary>
public sealed class VehicleModelContentTests : IDisposable
{
    private readonly MainRoadWorld _w = new();

    public void Dispose()
    {
        _w.Settle();
        _w.Dispose();
    }

    /// <summary>
    /// Each catalogue part is on every model of the kind the catalogue gives it (all models for a part of
    /// no kind), and each part on a model is a catalogue part of that model or of no kind, of the class
    /// the catalogue says, with a steal action of its own.
    /// </summary>
    [Fact]
    public void Every_catalogue_part_is_on_each_model_of_its_kind_and_models_carry_only_catalogue_parts()
    {
        var catalogue = _w.Resources._vehiclePartDatas;
        var models = _w.Resources._vehicleDatas.ToDictionary(d => d.GetVehicleType(), d => _w.Vehicle(VehicleShape.For(d.GetVehicleType())));
        Assert.Equal(Enum.GetValues<VehicleType>().Length - 1, models.Count);
        var missing = new List<string>();
        // Shop stock (class ShopItem) is ordered for the shop and rides on no vehicle.
        foreach (var record in catalogue.Where(r => r.GetPartClassType() != VehiclePartClassType.ShopItem))
        {
            var kinds = record.GetPartVehicleType() == VehicleType.None ? models.Keys.ToList() : [record.GetPartVehicleType()];
            foreach (var kind in kinds)
            {
                if (!models[kind].VehicleParts.Any(p => p._partId == record.GetPartId())) missing.Add($"{record.GetPartClassType()} ({record.GetPartId()}) on {kind}");
            }
        }
        Assert.True(missing.Count == 0, "catalogue parts on no model: " + string.Join(", ", missing));

        foreach (var (kind, vehicle) in models)
        {
            foreach (var part in vehicle.VehicleParts.Where(p => p._partId != VehicleModelBuilder.NO_RECORD_ID))
            {
                var record = catalogue.FirstOrDefault(r => r.GetPartId() == part._partId);
                Assert.True(record is not null, $"{kind} {part.Name} has id {part._partId}, which the catalogue lacks");
                Assert.Contains(record!.GetPartVehicleType(), new[] { VehicleType.None, kind });
                var tuning = VehicleModelBuilder.TuningFor(record.GetPartClassType());
                Assert.True(part._toolTypeNeededToDismantle == tuning.Tool, $"{kind} {part.Name} needs {part._toolTypeNeededToDismantle}");
                Assert.Contains(part._interactionActions, a => VehiclePartObject.IsStealAction(a.GetInteractionActionType()));
            }
        }
    }

    /// <summary>
    /// A wheel comes apart from the outside in: looking at it from the side, the tyre covers the rim, the
    /// rim covers the brake pad and the brake disc, and once the rim is off both of those can be aimed at.
    /// </summary>
    [Theory]
    [InlineData("FL")]
    [InlineData("RR")]
    public void A_wheel_is_taken_apart_from_the_tyre_inwards(string wheel)
    {
        var vehicle = _w.Vehicle();
        VehiclePartObject Part(string name) => MainRoadWorld.Part(vehicle, name + wheel);
        var outward = vehicle.Transform.Right * (wheel[1] == 'L' ? -1f : 1f);
        string Aimed(VehiclePartObject target)
        {
            var centre = target.GetComponent<BoxCollider>()!.Bounds.Center;
            Assert.True(Physics.Raycast(new Ray(centre + outward * 2f, -outward), out var hit, 4f, LayerMask.DefaultRaycastLayers), $"nothing is hit at {target.Name}");
            return hit.GameObject.Name;
        }
        void Take(VehiclePartObject part)
        {
            part.Interact(part._interactionActions.First(a => VehiclePartObject.IsStealAction(a.GetInteractionActionType())));
            _w.Step();
            Assert.True(part.IsStolen);
        }
        string[] inner = ["Rim", "BrakePad", "BrakeDisc"];

        Assert.All(inner, n => Assert.Equal("Wheel" + wheel, Aimed(Part(n))));
        Take(Part("Wheel"));
        Assert.All(inner, n => Assert.Equal("Rim" + wheel, Aimed(Part(n))));
        Take(Part("Rim"));
        Assert.Equal("BrakePad" + wheel, Aimed(Part("BrakePad")));
        Assert.Equal("BrakeDisc" + wheel, Aimed(Part("BrakeDisc")));
        Take(Part("BrakePad"));
        Take(Part("BrakeDisc"));
    }
}
