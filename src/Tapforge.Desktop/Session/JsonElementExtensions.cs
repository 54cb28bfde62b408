using System.Text.Json;

namespace Tapforge.Desktop.Session;

/// <summary>Reads of a JSON value that say no, rather than throw, when the value is of another kind.</summary>
internal static class JsonElementExtensions
{
    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
