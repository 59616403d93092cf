using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// The player's level and the experience gathered inside it. Reaching level L + 1 from level L needs
/// 100 x (L + 1) experience within level L; one gain may cross several levels and keeps the remainder.
/// Saved as {"PlayerLevel", "PlayerExperienceAmount"}; the event is not saved. Game thread only.
/// </summary>
public sealed class LevelData
{
    internal const int EXPERIENCE_PER_LEVEL = 100;

    /// <summary>(experience added as passed in, normalised progress in the current level). Per record: a loaded save brings a new record without listeners.</summary>
    public event Action<int, float> e_OnExpChanged = delegate { };

    public int PlayerLevel { get; set; } = 1;

    public int PlayerExperienceAmount { get; set; } = 15;

    public void AddExperience(int expToAdd)
    {
        int leftOver = expToAdd;
        while (TryHandleLevelUp(leftOver, out leftOver))
        {
        }
        PlayerExperienceAmount += leftOver;
        e_OnExpChanged?.Invoke(expToAdd, GetNormalizedLevelProgressValue());
    }

    /// <summary>One level-up when <paramref name="addedExp"/> plus the current experience reaches the next level's need; the excess comes back in <paramref name="leftOverExp"/>.</summary>
    public bool TryHandleLevelUp(int addedExp, out int leftOverExp)
    {
        leftOverExp = addedExp;
        int need = GetExperienceAmountForLevel(PlayerLevel + 1);
        int sum = addedExp + PlayerExperienceAmount;
        if (sum < need) return false;
        leftOverExp = sum - need;
        PlayerLevel += 1;
        PlayerExperienceAmount = 0;
        return true;
    }

    public int GetExperienceAmountForLevel(int level) =>
        (int)Math.Round((double)level * EXPERIENCE_PER_LEVEL, MidpointRounding.ToEven);

    /// <summary>The experience inside the current level as a fraction 0..1 of what the next level needs.</summary>
    public float GetNormalizedLevelProgressValue() =>
        Utils.NormalizeValue(PlayerExperienceAmount, GetExperienceAmountForLevel(PlayerLevel + 1), 0f);
}
