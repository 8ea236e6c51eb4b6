// Everything the curve decides about one level before any cell is placed.
namespace LevelGen;

public sealed record LevelPlan
{
    public required int Level { get; init; }
    public required string Band { get; init; }
    /// <summary>The family introduced by the current band, if the level lies in an introduction band.</summary>
    public required Feature? BandFeature { get; init; }
    /// <summary>One of the first levels of an introduction band: the new family is the star, the layout is safe.</summary>
    public required bool IsSpotlight { get; init; }
    public required bool IsBreather { get; init; }
    public required bool IsShowcase { get; init; }
    /// <summary>Families this level mixes in (besides plain blocks).</summary>
    public required IReadOnlyList<Feature> Mix { get; init; }
    public required int ContentRows { get; init; }
    /// <summary>Total rows of the map; the rows below the content are empty lead-in.</summary>
    public required int TotalRows { get; init; }
    /// <summary>Ball count written to the level table (the game adds its own fixed bonus on top).</summary>
    public required int TableBalls { get; init; }
    /// <summary>Hits each ball must land per shot, with perfect aim, to keep the board off the floor.</summary>
    public required double TargetHitsPerBall { get; init; }
    /// <summary>Share of the map's rows (as shots) in which three stars should be within reach.</summary>
    public required double ThreeStarShotShare { get; init; }
    /// <summary>Weight added to the life of far rows (which arrive later) relative to the front row.</summary>
    public required double DepthGradient { get; init; }
}
