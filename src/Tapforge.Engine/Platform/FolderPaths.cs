namespace Tapforge.Engine.Platform;

/// <summary>
/// Whether a relative name that a caller, a player or a file hands in leads to a place under a
/// given folder: the one rule for the files the game writes into the data folder
/// (<see cref="DataFiles"/>) and the texts it reads from the resource folder
/// (<see cref="ResourceStore"/>). A name is refused when it holds a NUL, is rooted, or has a
/// ".." part; and so is a path that a symbolic link along it leads out of the folder (planted
/// there, or left by another program) once every link is followed. Links that stay inside, and
/// links in the folder's own path, are fine.
/// </summary>
public static class FolderPaths
{
    // More links than this in one path is a loop (the system's own limit is about the same).
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path of <paramref name="name"/> under <paramref name="folder"/> ("" is the folder
    /// itself), as named, not with its links resolved. Null when it would lead out, with
    /// <paramref name="problem"/> saying why; <paramref name="folderName"/> names the folder in
    /// that message ("the data folder").
    /// </summary>
    public static string? Under(string folder, string name, string folderName, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        problem = NameProblem(name);
        if (problem != null) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(root, name)));
        if (!Inside(root, full))
        {
            problem = "\"" + name + "\" is not inside " + folderName;
            return null;
        }
        var realRoot = RealPath(root);
        var real = RealPath(full);
        if (realRoot == null || real == null)
        {
            problem = "\"" + name + "\" has too many links along its path (a loop)";
            return null;
        }
        if (!Inside(realRoot, real))
        {
            problem = "\"" + name + "\" leads out of " + folderName + " (to \"" + real + "\") through a link";
            return null;
        }
        return full;
    }

    /// <summary>Why <paramref name="name"/> cannot be a relative name inside a folder, or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Contains('\0')) return "\"" + name.Replace("\0", "\\0", StringComparison.Ordinal) + "\" holds a NUL character";
        if (Path.IsPathRooted(name)) return "\"" + name + "\" is a rooted path, not a name inside the folder";
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") return "\"" + name + "\" climbs out with \"..\"";
        }
        return null;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or lies under it (both absolute, compared as written).</summary>
    public static bool Inside(string root, string path)
    {
        var r = root.TrimEnd(Path.DirectorySeparatorChar);
        return path == r || path.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal) || r.Length == 0;
    }

    /// <summary>
    /// The absolute path with every symbolic link along it followed (the parts that do not exist yet
    /// are kept as they are), or null for a loop of links.
    /// </summary>
    public static string? RealPath(string path)
    {
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    private static string? Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target != null)
            {
                if (++links > MaxLinks) return null;
                var resolved = Resolve(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref links);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
