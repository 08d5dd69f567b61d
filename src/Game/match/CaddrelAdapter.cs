using Ostrelan.Platform;

/// <summary>Marks where the piece that receives matches and raises the match-ready hook lives.</summary>
public sealed class CaddrelAdapter : Behaviour
{
}
