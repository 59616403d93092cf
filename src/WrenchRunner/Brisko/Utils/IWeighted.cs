namespace WrenchRunner.BriskoSdk;

/// <summary>Something picked by weight (<see cref="RandomWeightedPicker{T}"/>).</summary>
public interface IWeighted
{
    double Weight { get; }
}
