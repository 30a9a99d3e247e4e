namespace HazardSprint.Game.Shop;

/// <summary>The certificate authority file named in the redeem settings is missing or not a certificate.</summary>
public sealed class AuthorityFileException(string message, Exception inner) : Exception(message, inner)
{
}
