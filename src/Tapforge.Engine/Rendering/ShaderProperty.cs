namespace Tapforge.Engine.Rendering;

/// <summary>
/// Numbers for shader property names, so hot code can look properties up without hashing
/// strings. The same name always gets the same id for the life of the process.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string MainTex = "_MainTex";
    public const string MainTexTiling = "_MainTex_ST";

    public static int Id(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids)
        {
            return id >= 0 && id < Names.Count ? Names[id] : "";
        }
    }
}
