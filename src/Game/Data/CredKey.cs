namespace Arena.Game.Data;

/// <summary>
/// The shape of a service-account credential file. No key ships with the game: one, when used, comes
/// from the player's own configuration. A plain class rather than a record, so that writing one to the
/// log never prints the key.
/// </summary>
public sealed class CredKey
{
    public string? private_key;
}
