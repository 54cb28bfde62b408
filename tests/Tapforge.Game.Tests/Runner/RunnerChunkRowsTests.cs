using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Runner;

/// <summary>
/// What each chunk template asks of a person, read from the deadly colliders and enemies the
/// built templates hold on each level (not from the tables they were built from): every row leaves
/// a gap, and the runner can get from one row's gap to the next one's in time.
/// </summary>
[Collection("World")]
public sealed class RunnerChunkRowsTests : GameTestBase
{
    private const float Speed = 5f;
    private const float FullSideways = 3f;

    /// <summary>Where a gate or a coin line leaves the runner before a chunk: anywhere in x ±1.75.</summary>
    private const float EntryHalfWidth = 1.75f;

    /// <summary>The ground a deadly thing covers (x, then z), and where its row's gaps are.</summary>
    private readonly record struct Cover(float X0, float X1, float Z0, float Z1);

    private sealed record Row(float Z0, float Z1, List<(float From, float To)> Gaps);

    /// <summary>Every middle chunk the catalogue lists, as the asset-bundle system loads it.</summary>
    private static List<(string Name, SceneObject Template)> Middle()
    {
        var catalogue = (RunnerCatalogue)RunnerChunks.Content().Record(RunnerCatalogue.ResourcePath)!;
        var list = new List<(string, SceneObject)>();
        foreach (var c in catalogue.classes)
        {
            foreach (var collection in c.collections)
            {
                foreach (var name in collection.chunks)
                {
                    var r = RunnerCatalogue.Reference(name);
                    list.Add((name, AssetBundleSystem.LoadTemplate(r.bundleName, r.assetName)!));
                }
            }
        }
        Assert.Equal(20, list.Count);
        return list;
    }

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Rows_EveryChunkOnALevel_LeaveAGapReachableInTime(int level)
    {
        // A newcomer's levels: half the stick and half a second to spare; later ones full stick and 0.3 s.
        var easy = level <= 3;
        var sideways = easy ? FullSideways * 0.5f : FullSideways;
        var spare = easy ? 0.5f : 0.3f;
        var minGap = easy ? 0.5f : 0.3f;
        var problems = new List<string>();

        foreach (var (name, template) in Middle())
        {
            var rows = Rows(Covers(template, level));
            // The chunk's start is the first "row": its gap is the stretch a gate or coin line leaves.
            var before = new List<float> { -EntryHalfWidth, EntryHalfWidth };
            var back = 0f;
            foreach (var row in rows)
            {
                var gaps = row.Gaps.FindAll(g => g.To - g.From >= minGap);
                if (gaps.Count == 0)
                {
                    problems.Add(name + " z " + F(row.Z0) + ": no gap of " + F(minGap));
                    break;
                }
                var time = (row.Z0 - RunnerContent.BodyRadius - back) / Speed;
                foreach (var from in before)
                {
                    var need = float.MaxValue;
                    foreach (var g in gaps) need = float.Min(need, float.Abs((g.From + g.To) * 0.5f - from) / sideways + spare);
                    if (need > time) problems.Add(name + " z " + F(row.Z0) + ": from x " + F(from) + " needs " + F(need) + " s, has " + F(time) + " s");
                }
                before = gaps.ConvertAll(g => (g.From + g.To) * 0.5f);
                back = row.Z1 + RunnerContent.BodyRadius;
            }
        }

        Assert.True(problems.Count == 0, "level " + level + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Content_LevelFourOn_AsksMoreStepByStep()
    {
        var templates = Middle().ConvertAll(m => m.Template);

        int RowsOn(int level) => templates.Sum(t => Rows(Covers(t, level)).Count);
        float NarrowestGap(int level) => templates.Min(t => Rows(Covers(t, level)).Select(r => r.Gaps.Max(g => g.To - g.From)).DefaultIfEmpty(6f).Min());
        int EnemiesOn(int level) => templates.Sum(t => t.GetComponentsInChildren<Enemy>(true).Count(e => On(e.SceneObject, level)));
        float FastestSaw(int level) => templates.Max(t => t.GetComponentsInChildren<Mover>(true).Where(m => On(m.SceneObject, level)).Select(m => m.speed).DefaultIfEmpty(0f).Max());

        Assert.Equal(RowsOn(1), RowsOn(3));
        Assert.True(RowsOn(4) > RowsOn(3), "no rows added on level 4");
        Assert.True(NarrowestGap(4) < NarrowestGap(3), "no gap narrows on level 4");
        Assert.True(EnemiesOn(4) > EnemiesOn(3) && EnemiesOn(7) > EnemiesOn(4), "enemies: " + EnemiesOn(3) + ", " + EnemiesOn(4) + ", " + EnemiesOn(7));
        Assert.True(FastestSaw(4) > FastestSaw(3) && FastestSaw(7) > FastestSaw(4), "saws: " + FastestSaw(3) + ", " + FastestSaw(4) + ", " + FastestSaw(7));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Enemies_OfEveryChunkOnALevel_StandWhereACoinLineLeads(int level)
    {
        var problems = new List<string>();
        foreach (var (name, template) in Middle())
        {
            // A line of coins is a "Coins" piece; where it leads is its last coin.
            var ends = new List<Vector3>();
            foreach (var coins in template.GetComponentsInChildren<Coin>(true))
            {
                var line = coins.Transform.Parent!;
                if (line.SceneObject.Name == "Coins" && coins.Transform.GetSiblingIndex() == line.ChildCount - 1 && On(line.SceneObject, level)) ends.Add(coins.Transform.Position);
            }
            foreach (var enemy in template.GetComponentsInChildren<Enemy>(true))
            {
                if (!On(enemy.SceneObject, level)) continue;
                var at = enemy.Transform.Position;
                // A coin line that ends, or passes, within a stride of the enemy's x in the last 6 units before it.
                if (!ends.Exists(e => e.Z <= at.Z && e.Z >= at.Z - 6f && float.Abs(e.X - at.X) <= 1.2f)) problems.Add(name + ": no coins lead to the enemy at x " + F(at.X) + ", z " + F(at.Z));
            }
        }
        // The way round: every row, enemies included, leaves a gap (Rows_EveryChunkOnALevel_LeaveAGapReachableInTime).
        Assert.True(problems.Count == 0, "level " + level + ":\n" + string.Join("\n", problems));
    }

    /// <summary>The deadly ground of a chunk on a level: colliders that kill the runner, over a sliding saw's whole swing, and enemies.</summary>
    private static List<Cover> Covers(SceneObject chunk, int level)
    {
        var covers = new List<Cover>();
        foreach (var c in chunk.GetComponentsInChildren<Collider>(true))
        {
            if (!On(c.SceneObject, level)) continue;
            var deadly = (c.IsTrigger && c.CompareTag(Player.DeathColliderTag)) || (!c.IsTrigger && c.CompareTag(RunnerChunks.KillTag));
            if (!deadly || c is not BoxCollider box) continue;
            var (centre, half) = WorldBox(box);
            var x0 = centre.X - half.X;
            var x1 = centre.X + half.X;
            var mover = c.GetComponentInParent<Mover>();
            if (mover != null)
            {
                var slide = mover.bPos.X - mover.aPos.X;
                x0 += float.Min(0f, slide);
                x1 += float.Max(0f, slide);
            }
            covers.Add(new Cover(x0, x1, centre.Z - half.Z, centre.Z + half.Z));
        }
        foreach (var e in chunk.GetComponentsInChildren<Enemy>(true))
        {
            if (!On(e.SceneObject, level)) continue;
            var at = e.Transform.Position;
            var r = e.GetComponent<CapsuleCollider>()!.Radius * e.Transform.LossyScale.X;
            covers.Add(new Cover(at.X - r, at.X + r, at.Z - r, at.Z + r));
        }
        return covers;
    }

    private static bool On(SceneObject o, int level)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var range = t.SceneObject.GetComponent<LevelRange>();
            if (range != null && !range.Includes(level)) return false;
        }
        return true;
    }

    /// <summary>Covers that overlap along z make a row; a row's gaps are where the runner's middle fits between them, within the lane.</summary>
    private static List<Row> Rows(List<Cover> covers)
    {
        covers.Sort((a, b) => a.Z0.CompareTo(b.Z0));
        var rows = new List<Row>();
        var i = 0;
        while (i < covers.Count)
        {
            var members = new List<Cover> { covers[i] };
            var z1 = covers[i].Z1;
            var k = i + 1;
            for (; k < covers.Count && covers[k].Z0 <= z1 + 2f * RunnerContent.BodyRadius; k++)
            {
                members.Add(covers[k]);
                z1 = float.Max(z1, covers[k].Z1);
            }
            rows.Add(new Row(covers[i].Z0, z1, Gaps(members)));
            i = k;
        }
        return rows;
    }

    private static List<(float, float)> Gaps(List<Cover> members)
    {
        var r = RunnerContent.BodyRadius;
        members.Sort((a, b) => a.X0.CompareTo(b.X0));
        var gaps = new List<(float, float)>();
        var from = -3f;
        foreach (var m in members)
        {
            if (m.X0 - r > from) gaps.Add((from, float.Min(3f, m.X0 - r)));
            from = float.Max(from, m.X1 + r);
        }
        if (from < 3f) gaps.Add((from, 3f));
        gaps.RemoveAll(g => g.Item2 <= g.Item1);
        return gaps;
    }

    private static (Vector3 Centre, Vector3 Half) WorldBox(BoxCollider box)
    {
        var t = box.Transform;
        var centre = t.TransformPoint(box.Center);
        var local = box.Size * 0.5f * Vector3.Abs(t.LossyScale);
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var half = new Vector3(
            float.Abs(m.M11) * local.X + float.Abs(m.M21) * local.Y + float.Abs(m.M31) * local.Z,
            float.Abs(m.M12) * local.X + float.Abs(m.M22) * local.Y + float.Abs(m.M32) * local.Z,
            float.Abs(m.M13) * local.X + float.Abs(m.M23) * local.Y + float.Abs(m.M33) * local.Z);
        return (centre, half);
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
