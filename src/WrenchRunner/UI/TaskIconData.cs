using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Tasks;

namespace WrenchRunner.UI;

/// <summary>The contract screen's picture of one task kind.</summary>
public sealed record TaskIconData(TaskType TaskType, string? TaskIconReference)
{
    /// <summary>The loaded picture; null when the record has no (or an unknown) reference.</summary>
    public async Task<Sprite?> GetTaskIcon()
    {
        if (!SpriteLibrary.Contains(TaskIconReference)) return null;
        return await SpriteLibrary.LoadAsync(TaskIconReference);
    }
}
