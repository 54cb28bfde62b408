/*
 * Turns a generated road into one line of text and records it through RunStats under "road" when
 * the component starts. The road must be assigned before Start, which otherwise records nothing.
 */
using System.Globalization;
using System.Text;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>Puts the first attempt's road into the run summary: chunk count, active blocks per chunk, enemy powers.</summary>
public sealed class RoadReport : Component
{
    public RoadGenerator? road;

    protected override void Start()
    {
        if (road == null) return;
        RunStats.SetExtraOnce("road", Describe(road));
    }

    public static string Describe(RoadGenerator road)
    {
        var sb = new StringBuilder();
        // A boss road's last chunk is left out of both lists: chunks with 2 and 3 blocks plus a
        // boss chunk give "2 chunks; blocks 2,3".
        var regular = road.IsBoss ? road.blockChunks.Count - 1 : road.blockChunks.Count;
        sb.Append(regular.ToString(CultureInfo.InvariantCulture)).Append(" chunks; blocks ");
        for (var i = 0; i < regular; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(road.blockChunks[i].blocks.Count.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("; powers ");
        // One flag spans the chunks, so a chunk without enemies adds no stray comma.
        var first = true;
        for (var i = 0; i < regular; i++)
        {
            foreach (var e in road.blockChunks[i].enemies)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append(e.power.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (road.IsBoss && road._boss != null) sb.Append("; boss ").Append(road._boss.power.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
