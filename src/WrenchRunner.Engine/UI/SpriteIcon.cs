namespace WrenchRunner.Engine.UI;

/// <summary>Simple white icons drawn by code until drawn art exists; tint them with the image colour.</summary>
public enum SpriteIcon
{
    ArrowRight,
    ArrowLeft,
    ArrowUp,
    ArrowDown,
    Check,
    Cross,
    Plus,
    Minus,
    Coin,
    Gem,
    Gear,
    Hand,
    Lock,
    Wrench,
    Play,
    Heart,
}
