// The block families a level can use, in the order players meet them, with the level that introduces each.
namespace LevelGen;

public enum Feature
{
    Plain,
    Triangle,
    AddBall,
    DoubleLife,
    Ray,
    Bomb,
    Diamond,
    Anchor,
    Scatter,
    Shield,
    ShieldAnchor,
    Dead,
}

public sealed record FeatureBand(Feature Feature, string Name, int FirstLevel, int LastLevel);
