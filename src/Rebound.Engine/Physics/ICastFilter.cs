namespace Rebound.Engine.Physics;

/// <summary>
/// Which contacts a first-contact cast may stop at (a struct, so the query allocates nothing and the call inlines).
/// Judges each hit on its own, whatever else the cast meets.
/// </summary>
public interface ICastFilter
{
    bool Accept(in CastHit hit);
}
