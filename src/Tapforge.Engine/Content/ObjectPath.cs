using System.Globalization;
using System.Text;

namespace Tapforge.Engine.Content;

/// <summary>
/// A reference to an object (or one of its components) inside the same template, written from
/// the template's root: "/" is the root, "/Items/Gate[1]/Panel" goes down by child names (an index
/// picks among children of the same name, counted from 0), and ":MeshRenderer" or ":BoxCollider[1]"
/// at the end picks a component by type. A backslash escapes '/', '[', ']', ':' and itself in names.
/// </summary>
internal sealed class ObjectPath
{
    private ObjectPath(List<(string Name, int Index)> segments, string? component, int componentIndex)
    {
        Segments = segments;
        Component = component;
        ComponentIndex = componentIndex;
    }

    /// <summary>Child names from the root; Index is -1 when the name was given without one.</summary>
    public IReadOnlyList<(string Name, int Index)> Segments { get; }

    public string? Component { get; }

    public int ComponentIndex { get; }

    /// <summary>Parses a path that starts with '/'; null with <paramref name="error"/> when it is malformed.</summary>
    public static ObjectPath? Parse(string text, out string? error)
    {
        error = null;
        if (text.Length == 0 || text[0] != '/')
        {
            error = "a path inside the template starts with \"/\"";
            return null;
        }
        var segments = new List<(string, int)>();
        string? component = null;
        var componentIndex = 0;
        var i = 1;
        while (i < text.Length)
        {
            if (text[i] == ':' && segments.Count == 0)
            {
                // "/:Type": a component of the root itself.
                break;
            }
            var name = new StringBuilder();
            while (i < text.Length && text[i] is not ('/' or '[' or ':' or ']'))
            {
                if (text[i] == '\\' && i + 1 < text.Length) i++;
                name.Append(text[i]);
                i++;
            }
            if (i < text.Length && text[i] == ']')
            {
                error = "a \"]\" without its \"[\"";
                return null;
            }
            if (name.Length == 0)
            {
                error = "an empty name in the path";
                return null;
            }
            var index = -1;
            if (i < text.Length && text[i] == '[')
            {
                var close = text.IndexOf(']', i);
                if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                {
                    error = "\"[\" must hold a whole number and close with \"]\"";
                    return null;
                }
                i = close + 1;
            }
            segments.Add((name.ToString(), index));
            if (i == text.Length) break;
            if (text[i] == ':') break;
            if (text[i] != '/')
            {
                error = "\"/\" or \":\" must follow \"]\"";
                return null;
            }
            i++;
            if (i == text.Length)
            {
                error = "the path ends with \"/\"";
                return null;
            }
        }
        if (i < text.Length && text[i] == ':')
        {
            if (!SplitIndex(text[(i + 1)..], out var type, out componentIndex, out error)) return null;
            if (type.Length == 0)
            {
                error = "a component type is missing after \":\"";
                return null;
            }
            component = type;
        }
        return new ObjectPath(segments, component, componentIndex);
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        foreach (var (name, index) in Segments)
        {
            b.Append('/').Append(Escape(name));
            if (index >= 0) b.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        if (b.Length == 0) b.Append('/');
        if (Component != null) b.Append(':').Append(Component).Append(ComponentIndex > 0 ? "[" + ComponentIndex.ToString(CultureInfo.InvariantCulture) + "]" : "");
        return b.ToString();
    }

    /// <summary>Splits "Type" or "Type[2]".</summary>
    internal static bool SplitIndex(string text, out string name, out int index, out string? error)
    {
        error = null;
        index = 0;
        name = text;
        var open = text.IndexOf('[');
        if (open < 0) return true;
        if (!text.EndsWith(']') || !int.TryParse(text.AsSpan(open + 1, text.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
        {
            error = "\"[\" must hold a whole number and close with \"]\"";
            return false;
        }
        name = text[..open];
        return true;
    }

    public static string Escape(string name)
    {
        if (name.IndexOfAny(Special) < 0) return name;
        var b = new StringBuilder();
        foreach (var ch in name)
        {
            if (System.Array.IndexOf(Special, ch) >= 0) b.Append('\\');
            b.Append(ch);
        }
        return b.ToString();
    }

    private static readonly char[] Special = { '/', '[', ']', ':', '\\' };

    /// <summary>
    /// Walks the segments from <paramref name="root"/>; the object reached, or null with why not.
    /// Generic over the tree so that the loader checks a path on a file's outline with the same
    /// rules that later resolve it on the built objects.
    /// </summary>
    public T? Walk<T>(T root, Func<T, int> childCount, Func<T, int, T> child, Func<T, string> nameOf, out string? problem) where T : class
    {
        problem = null;
        var at = root;
        var walked = "";
        foreach (var (name, index) in Segments)
        {
            T? found = null;
            var seen = 0;
            var n = childCount(at);
            for (var k = 0; k < n; k++)
            {
                var c = child(at, k);
                if (nameOf(c) != name) continue;
                if (index < 0 ? seen == 0 : seen == index) found ??= c;
                seen++;
            }
            var where = walked.Length == 0 ? "the root" : "\"" + walked + "\"";
            if (seen == 0)
            {
                problem = where + " has no child named \"" + name + "\"";
                return null;
            }
            if (index < 0 && seen > 1)
            {
                problem = where + " has " + seen + " children named \"" + name + "\"; say which with " + name + "[0] to " + name + "[" + (seen - 1) + "]";
                return null;
            }
            if (found == null)
            {
                problem = where + " has " + seen + " children named \"" + name + "\", so " + name + "[" + index + "] is past the last";
                return null;
            }
            at = found;
            walked += "/" + Escape(name) + (index >= 0 ? "[" + index + "]" : "");
        }
        return at;
    }
}
