namespace WrenchRunner.Foundation;

/// <summary>How an action button acts: at once, after a hold, or after charging premium currency. The integer values are stored in save records.</summary>
public enum InteractionActionClickType
{
    TapClick = 0,
    LongClick = 1,
    PremiumClick = 2,
}
