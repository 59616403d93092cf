/*
 * Checks that real cupboard templates keep their height when moved in the shop. A cupboard is
 * built from its template, initialised with its furniture data, registered, and then switched in
 * and out of placing mode with world steps between.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;

namespace WrenchRunner.Tests.Shop;

/// <summary>The game's own cupboards in the shop slice: lifted and put down again, they stand on the floor.</summary>
public sealed class CupboardTemplateTests : IDisposable
{
    private readonly FurnitureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(FurnitureType.StandardCupboard)]
    [InlineData(FurnitureType.WheelsCupboard)]
    public void A_cupboard_lifted_and_put_down_stands_on_the_floor(FurnitureType type)
    {
        string key = $"test/real/{type}";
        _w.W.World.Templates.Register(key, () => CupboardTemplates.Build(type));
        var data = new FurnitureDataSO { _furnitureId = 7, _furnitureType = type, _furnitureTemplateReference = key };
        _w.Resources._furnitureDatas.Add(data);
        var cupboard = Templates.Instantiate(key, _w.Surface.Transform).GetComponent<FurnitureCupboard>()!;
        cupboard.InitializeFurniture(data);
        cupboard.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        _w.Furniture.RegisterFurnitureObject(cupboard);
        _w.Step();

        // Repeats the move so that a small height error, added at each lift, would build up and
        // show. The two steps after lifting come before the check that the spot is allowed, and
        // only then is the cupboard put down.
        for (int move = 0; move < 3; move++)
        {
            cupboard.HandlePlacing(true);
            _w.Step(2);
            Assert.True(cupboard.CanBePlaced());
            cupboard.HandlePlacing(false);
            _w.Step();
            Assert.False(cupboard.IsBeingPlaced);
            Assert.Equal(0f, cupboard.Transform.Position.Y, 4);
        }
    }
}
