// Places the special block kinds of a level's mix onto its pattern, keeping mirror symmetry where rows have it.
namespace LevelGen;

public sealed class KindPainter
{
    private const int W = LevelCurve.Width;
    private readonly int[,] _types;
    private readonly int[,] _tiers;
    private readonly int _rows;
    private readonly int _totalRows;
    private readonly LevelPlan _plan;
    private readonly DetRandom _rng;
    private readonly bool[] _symmetric;

    public KindPainter(int[,] tiers, LevelPlan plan, DetRandom rng)
    {
        _tiers = tiers;
        _rows = tiers.GetLength(0);
        _totalRows = plan.TotalRows;
        _plan = plan;
        _rng = rng;
        _types = new int[_rows, W];
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < W; c++)
                _types[r, c] = tiers[r, c] > 0 ? BlockCode.Normal : BlockCode.Empty;
        _symmetric = new bool[_rows];
        for (int r = 0; r < _rows; r++)
        {
            bool sym = true;
            for (int c = 0; c < W / 2; c++) sym &= (tiers[r, c] > 0) == (tiers[r, W - 1 - c] > 0);
            _symmetric[r] = sym;
        }
    }

    /// <summary>Rows where stationary kinds may start: on screen from the first shot and above the floor row.</summary>
    public int ZoneTop => Math.Max(0, _totalRows - LevelCurve.ScreenRows);
    public int ZoneBottom => Math.Min(_rows - 1, _totalRows - 2);

    public int[,] Paint()
    {
        bool spot = _plan.IsSpotlight;
        double Dens(double normal, double spotlight) => spot ? spotlight : normal;
        var mix = _plan.Mix;
        // Later, rarer kinds first take the interior; edges and leftovers go to the commoner ones.
        if (mix.Contains(Feature.Triangle)) Triangles(Dens(0.35, 0.9));
        if (mix.Contains(Feature.Bomb)) Bombs(spot ? _rows / 2 + 1 : Math.Max(1, _rows / 4));
        if (mix.Contains(Feature.DoubleLife)) DoubleLife(Dens(0.4, 0.9));
        if (mix.Contains(Feature.Anchor)) Anchors(Dens(0.1, 0.25));
        if (mix.Contains(Feature.ShieldAnchor)) ShieldAnchors(Dens(0.07, 0.2), Dens(0.06, 0.15));
        if (mix.Contains(Feature.Shield)) Shields(Dens(0.14, 0.4));
        if (mix.Contains(Feature.Ray)) Rays(spot);
        if (mix.Contains(Feature.Scatter)) Scatter(spot ? 3 : 1 + _rows / 8);
        if (mix.Contains(Feature.AddBall)) AddBalls(spot ? Math.Max(3, _rows / 2) : Math.Max(1, (_rows + 2) / 3));
        if (mix.Contains(Feature.Dead)) DeadRails(spot ? 2 : 1);
        if (mix.Contains(Feature.Diamond)) Diamonds(spot ? 2 : 1);
        Repair();
        return _types;
    }

    private IEnumerable<(int R, int C)> Cells()
    {
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < W; c++)
                yield return (r, c);
    }

    /// <summary>Cells that stand for their mirror pair: the left half and centre of symmetric rows, every cell otherwise.</summary>
    private IEnumerable<(int R, int C)> Representatives() =>
        Cells().Where(p => !_symmetric[p.R] || p.C <= W / 2);

    private bool Occupied(int r, int c) => r >= 0 && r < _rows && c >= 0 && c < W && _types[r, c] != BlockCode.Empty;

    private void Set(int r, int c, int code)
    {
        _types[r, c] = code;
        if (_symmetric[r]) _types[r, W - 1 - c] = BlockCode.Mirror(code);
    }

    private List<(int R, int C)> Sample(IEnumerable<(int R, int C)> candidates, int count)
    {
        var list = candidates.ToList();
        _rng.Shuffle(list);
        return list.Take(Math.Max(0, count)).ToList();
    }

    private int Share(int n, double density) => (int)Math.Round(n * density);

    private void Triangles(double density)
    {
        var corners = new List<(int R, int C, int Code)>();
        foreach (var (r, c) in Representatives())
        {
            if (_types[r, c] != BlockCode.Normal) continue;
            // Side walls count as solid, the open space above and below as empty.
            bool up = !Occupied(r - 1, c), down = !Occupied(r + 1, c);
            bool left = c > 0 && !Occupied(r, c - 1), right = c < W - 1 && !Occupied(r, c + 1);
            int code = up && left ? BlockCode.TriangleTopLeft
                : up && right ? BlockCode.TriangleTopRight
                : down && right ? BlockCode.TriangleBottomRight
                : down && left ? BlockCode.TriangleBottomLeft
                : 0;
            if (code != 0) corners.Add((r, c, code));
        }
        _rng.Shuffle(corners);
        foreach (var (r, c, code) in corners.Take(Math.Max(1, Share(corners.Count, density))))
            Set(r, c, code);
    }

    private void DoubleLife(double density)
    {
        var accents = Representatives().Where(p => _types[p.R, p.C] == BlockCode.Normal && _tiers[p.R, p.C] == 2).ToList();
        var body = Representatives().Where(p => _types[p.R, p.C] == BlockCode.Normal && _tiers[p.R, p.C] == 1).ToList();
        foreach (var (r, c) in Sample(accents, Math.Max(1, Share(accents.Count, density)))) Set(r, c, BlockCode.DoubleLife);
        foreach (var (r, c) in Sample(body, Share(body.Count, density / 8))) Set(r, c, BlockCode.DoubleLife);
    }

    private int Neighbours(int r, int c)
    {
        int n = 0;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
                if ((dr != 0 || dc != 0) && Occupied(r + dr, c + dc)) n++;
        return n;
    }

    private void Bombs(int count)
    {
        // The most packed blocks the pattern has, so each blast reaches as many neighbours as it can.
        List<(int R, int C)> packed = [];
        foreach (int least in new[] { 5, 3, 1 })
        {
            packed = Representatives().Where(p => _types[p.R, p.C] == BlockCode.Normal && Neighbours(p.R, p.C) >= least).ToList();
            if (packed.Count > 0) break;
        }
        foreach (var (r, c) in Sample(packed, count)) Set(r, c, BlockCode.Bomb);
    }

    private IEnumerable<(int R, int C)> ZoneNormals() =>
        Representatives().Where(p => p.R >= ZoneTop && p.R <= ZoneBottom && _types[p.R, p.C] == BlockCode.Normal);

    private void Anchors(double density)
    {
        var zone = ZoneNormals().OrderByDescending(p => _tiers[p.R, p.C]).ToList();
        int n = Math.Max(1, Share(zone.Count, density));
        var accents = zone.Where(p => _tiers[p.R, p.C] == 2).ToList();
        var pick = Sample(accents, n);
        pick.AddRange(Sample(zone.Except(pick), n - pick.Count));
        bool late = _plan.Level >= 400;
        // The last spotlight level of the band shows the double-life anchor on its own.
        bool doubleSpot = _plan.IsSpotlight && SpotlightIndex == LevelCurve.SpotlightLevels - 1;
        foreach (var (r, c) in pick)
            Set(r, c, doubleSpot || late && _rng.Chance(0.3) ? BlockCode.AnchorDouble : BlockCode.Anchor);
    }

    private void ShieldAnchors(double anchoredDensity, double movingDensity)
    {
        // Spotlight levels show one kind at a time: the shielded anchor first, then the shielded mover.
        bool anchored = !_plan.IsSpotlight || SpotlightIndex < 2, moving = !_plan.IsSpotlight || SpotlightIndex >= 2;
        var zone = ZoneNormals().ToList();
        if (anchored)
            foreach (var (r, c) in Sample(zone, Math.Max(1, Share(zone.Count, anchoredDensity)))) Set(r, c, BlockCode.ShieldAnchor);
        var any = Representatives().Where(p => _types[p.R, p.C] == BlockCode.Normal).ToList();
        if (moving)
            foreach (var (r, c) in Sample(any, Math.Max(1, Share(any.Count, movingDensity)))) Set(r, c, BlockCode.ShieldMoving);
    }

    /// <summary>Which of its band's spotlight levels this is (0 for the band's first level).</summary>
    private int SpotlightIndex => _plan.Level - (LevelCurve.IntroBands.FirstOrDefault(b => b.Feature == _plan.BandFeature)?.FirstLevel ?? _plan.Level);

    private void Shields(double density)
    {
        var body = Representatives().Where(p => _types[p.R, p.C] == BlockCode.Normal).ToList();
        // Whole rows of shields read better than scattered ones: pick rows, then cells within them.
        var rows = body.Select(p => p.R).Distinct().ToList();
        _rng.Shuffle(rows);
        int want = Math.Max(1, Share(body.Count, density)), done = 0;
        foreach (int row in rows)
        {
            if (done >= want) break;
            foreach (var (r, c) in body.Where(p => p.R == row))
            {
                Set(r, c, (r + c) % 2 == 0 ? BlockCode.ShieldA : BlockCode.ShieldB);
                done++;
            }
        }
    }

    private void Rays(bool spot)
    {
        int rowRays = spot ? Math.Max(2, _rows / 2) : Math.Max(1, _rows / 5);
        int colRays = spot ? 2 : _rng.Next(0, 2) + (_rows >= 8 ? 1 : 0);
        bool rowsFirst = _plan.Level % 2 == 1;
        var dense = Enumerable.Range(0, _rows)
            .Where(r => Enumerable.Range(0, W).Count(c => Occupied(r, c)) >= 6).ToList();
        _rng.Shuffle(dense);
        if (!spot || rowsFirst || _plan.Level >= LevelCurve.IntroLevel(Feature.Ray) + 2)
            foreach (int r in dense.Take(rowRays))
            {
                // The centre keeps symmetric rows symmetric; a single ray per row is plenty.
                int c = _symmetric[r] ? W / 2 : FirstFree(r) ?? W / 2;
                _types[r, c] = BlockCode.RayRow;
            }
        if (!spot || !rowsFirst || _plan.Level >= LevelCurve.IntroLevel(Feature.Ray) + 2)
        {
            var columns = Enumerable.Range(0, W / 2 + 1)
                .OrderByDescending(c => Enumerable.Range(0, _rows).Count(r => Occupied(r, c))).Take(4).ToList();
            _rng.Shuffle(columns);
            foreach (int c in columns.Take(colRays))
            {
                int r = _rng.Next(0, _rows);
                _types[r, c] = BlockCode.RayColumn;
                _types[r, W - 1 - c] = BlockCode.RayColumn;
            }
        }
    }

    private int? FirstFree(int r)
    {
        var free = Enumerable.Range(0, W).Where(c => !Occupied(r, c)).ToList();
        return free.Count == 0 ? null : free[free.Count / 2];
    }

    private List<(int R, int C)> HolesNextToBlocks() =>
        Representatives().Where(p => _types[p.R, p.C] == BlockCode.Empty && Neighbours(p.R, p.C) >= 2).ToList();

    private void Scatter(int count)
    {
        foreach (var (r, c) in Sample(HolesNextToBlocks(), count)) Set(r, c, BlockCode.Scatter);
    }

    private void AddBalls(int count)
    {
        var holes = HolesNextToBlocks();
        // Spread them over the level's depth so each stretch of rows brings its own reinforcements.
        var byBand = holes.GroupBy(p => p.R / 3).ToList();
        _rng.Shuffle(byBand);
        var picks = new List<(int R, int C)>();
        foreach (var g in byBand)
        {
            if (picks.Count >= count) break;
            picks.Add(_rng.Pick(g.ToList()));
        }
        picks.AddRange(Sample(holes.Except(picks), count - picks.Count));
        // The band's spotlight levels show +1 twice, then +2 and +3 each on its own; mixed levels meet +2
        // from level 301 and +3 from 1001.
        int? spotCode = _plan.IsSpotlight && _plan.BandFeature == Feature.AddBall
            ? SpotlightIndex switch { 2 => BlockCode.AddTwoBalls, 3 => BlockCode.AddThreeBalls, _ => BlockCode.AddOneBall }
            : null;
        foreach (var (r, c) in picks)
        {
            int code = BlockCode.AddOneBall;
            if (spotCode is { } s) code = s;
            else if (_plan.Level > 1000 && _rng.Chance(0.12)) code = BlockCode.AddThreeBalls;
            else if (_plan.Level > 300 && _rng.Chance(0.25)) code = BlockCode.AddTwoBalls;
            Set(r, c, code);
        }
    }

    private void DeadRails(int rails)
    {
        for (int i = 0; i < rails; i++)
        {
            // Prefer the front of the zone, where the most screen room is left above for the pile.
            var starts = ZoneNormals().OrderBy(p => Excess(p.R, p.C)).ThenByDescending(p => p.R).Take(6).ToList();
            if (starts.Count == 0) return;
            var (r, c) = _rng.Pick(starts);
            int len = _rng.Next(1, 4);
            for (int k = 0; k < len && c + k < W; k++)
            {
                if (_types[r, c + k] != BlockCode.Normal) continue;
                Set(r, c + k, BlockCode.Dead);
                OpenChimney(r, c + k);
                if (_symmetric[r]) OpenChimney(r, W - 1 - (c + k));
            }
        }
    }

    /// <summary>How many blocks above (r, c) would not fit on screen once piled on a grey block there.</summary>
    private int Excess(int r, int c)
    {
        int above = 0;
        for (int k = 0; k < r; k++) if (_types[k, c] != BlockCode.Empty) above++;
        return Math.Max(0, above - (r - ZoneTop));
    }

    /// <summary>Clears the highest cells above a grey block until its pile fits on screen.</summary>
    private void OpenChimney(int r, int c)
    {
        for (int k = 0; k < r && (Excess(r, c) > 0 || HasStationaryAbove(r, c)); k++)
            _types[k, c] = BlockCode.Empty;
    }

    private bool HasStationaryAbove(int r, int c)
    {
        for (int k = 0; k < r; k++) if (BlockCode.IsStationary(_types[k, c])) return true;
        return false;
    }

    /// <summary>
    /// A grey block never moves, nor does anything that piles up on it, so everything above it in its
    /// column must fit on screen between it and the top of the screen.
    /// </summary>
    private bool DeadAllowed(int r, int c)
    {
        int above = 0;
        for (int k = 0; k < r; k++)
        {
            int t = _types[k, c];
            if (BlockCode.IsStationary(t)) return false;
            if (t != BlockCode.Empty) above++;
        }
        return r >= ZoneTop && r <= ZoneBottom && above <= r - ZoneTop;
    }

    private void Diamonds(int count)
    {
        var normals = Cells().Where(p => _types[p.R, p.C] == BlockCode.Normal).ToList();
        // Keep plain blocks for the game's own random diamonds.
        foreach (var (r, c) in Sample(normals, Math.Min(count, normals.Count - 2))) _types[r, c] = BlockCode.Diamond;
    }

    private void Repair()
    {
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < W; c++)
                if (BlockCode.IsStationary(_types[r, c]) && (r < ZoneTop || r > ZoneBottom))
                    _types[r, c] = BlockCode.Normal;
        // At least two plain blocks stay, for the diamonds the game adds when it loads a level.
        int normals = Cells().Count(p => _types[p.R, p.C] == BlockCode.Normal);
        foreach (var (r, c) in Cells().Where(p => _types[p.R, p.C] is BlockCode.DoubleLife or >= 3 and <= 6 or BlockCode.ShieldA or BlockCode.ShieldB).ToList())
        {
            if (normals >= 2) break;
            _types[r, c] = BlockCode.Normal;
            normals++;
        }
        if (normals < 2)
            foreach (var (r, c) in Cells().Where(p => _types[p.R, p.C] == BlockCode.Empty && p.R < _rows).Take(2 - normals).ToList())
                _types[r, c] = BlockCode.Normal;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < W; c++)
                if (_types[r, c] == BlockCode.Dead && !DeadAllowed(r, c))
                    _types[r, c] = BlockCode.Anchor;
    }
}
