using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// One exit of an intersection: its object sits where a road leaves the junction, forward (+z) out
/// along the road, up (+y) the road's up there. Connected to at most one road end. Main thread only.
/// </summary>
public sealed class RoadAnchor : Component
{
    public Road? road;
    public bool isStart;

    /// <summary>The first intersection on this object or up its parents.</summary>
    public Intersection? Intersection => GetComponentInParent<Intersection>(includeInactive: true);

    /// <summary>Connects this anchor to one end of <paramref name="road"/>; throws when another road still names this anchor.</summary>
    public void SetRoad(Road road, bool isStart = true)
    {
        ArgumentNullException.ThrowIfNull(road);
        if (road == this.road) return;
        if (this.road is not null && NamesThisAnchor(this.road, this.isStart)) throw new InvalidOperationException("Already connected to different road!");
        this.road = road;
        this.isStart = isStart;
        if (isStart) road.start = this;
        else road.end = this;
    }

    public void Disconnect()
    {
        Validate();
        if (road is not null)
        {
            if (isStart) road.start = null;
            else road.end = null;
        }
        Validate();
    }

    public Road? GetConnectedRoad() => road;

    public Road? GetConnectedRoad(out bool isStart)
    {
        isStart = this.isStart;
        return road;
    }

    /// <summary>Drops <see cref="road"/> when that road no longer names this anchor back.</summary>
    public void Validate()
    {
        if (road is null || !NamesThisAnchor(road, isStart)) road = null;
    }

    /// <summary>Validation, then the connected road glues its end to this anchor again.</summary>
    public void Invalidate()
    {
        Validate();
        road?.RefreshEndPoints(true);
    }

    private bool NamesThisAnchor(Road r, bool atStart) => atStart ? r.start == this : r.end == this;
}
