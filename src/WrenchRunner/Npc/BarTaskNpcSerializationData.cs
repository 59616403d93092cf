namespace WrenchRunner.Npc;

/// <summary>A seated bar character: whether it holds the active task (1 or 0), its template index and its seat's id.</summary>
public struct BarTaskNpcSerializationData
{
    public BarTaskNpcSerializationData(int hasActiveTask, int npcIndex, int npcSpawnpointIndex)
    {
        HasActiveTask = hasActiveTask;
        NpcIndex = npcIndex;
        NpcSpawnpointIndex = npcSpawnpointIndex;
    }

    public int HasActiveTask { get; set; }

    public int NpcIndex { get; set; }

    public int NpcSpawnpointIndex { get; set; }
}
