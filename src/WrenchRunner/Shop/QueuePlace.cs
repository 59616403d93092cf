using WrenchRunner.Engine;

namespace WrenchRunner.Shop;

/// <summary>
/// One place of the register's queue. Id 0 is the place at the counter; every other place names the place one
/// step nearer the counter. Every change of state is announced, synchronously, to the customer waiting behind.
/// </summary>
public sealed class QueuePlace
{
    /// <summary>(place id, is free), raised inside <see cref="HandleQueuePlaceState"/>.</summary>
    public event Action<int, bool> e_OnQueuePlaceStateChanged = delegate { };

    public bool IsFree { get; private set; } = true;

    internal Transform? _queuePlacePosition;
    internal int _queuePlaceId;
    internal int _nextQueuePlaceId = -1;

    public Transform? GetQueuePlacePosition() => _queuePlacePosition;

    public int GetQueuePlaceId() => _queuePlaceId;

    public int GetNextQueuePlaceId() => _nextQueuePlaceId;

    public void HandleQueuePlaceState(bool isFree)
    {
        IsFree = isFree;
        e_OnQueuePlaceStateChanged(_queuePlaceId, isFree);
    }
}
