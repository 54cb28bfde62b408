namespace Tapforge.Game.Publisher;

/// <summary>The player's ad-tracking consent.</summary>
public enum UserConsent
{
    Unset = 0,
    Accept = 1,
    Deny = 2,
}
