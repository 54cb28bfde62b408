namespace Tapforge.Engine.Platform;

/// <summary>
/// Files the game writes into the data folder stay in it. Names are checked by their callers; this
/// checks where they really lead once symbolic links are followed: a link inside the data folder
/// that points out of it (planted there, or left by another program) is refused, and a file is
/// written beside its final name and renamed over it, so a link in its place is replaced rather
/// than written through.
/// </summary>
public static class DataFiles
{
    // More links than this in one path is a loop (the system's own limit is about the same).
    private const int MaxLinks = 40;

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="folder"/>, a
    /// folder inside <paramref name="root"/> (made when missing). Returns null when written, or
    /// what stopped it.
    /// </summary>
    public static string? Write(string root, string folder, string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var realRoot = RealPath(Path.GetFullPath(root));
        var realFolder = RealPath(Path.GetFullPath(folder));
        if (realRoot == null || realFolder == null) return "its path has too many links (a loop)";
        if (!Inside(realRoot, realFolder)) return "the folder leads out of the data folder (to \"" + realFolder + "\") through a link";
        var target = Path.Combine(realFolder, fileName);
        var realTarget = RealPath(target);
        if (realTarget == null || !Inside(realRoot, realTarget)) return "\"" + fileName + "\" is a link that leads out of the data folder";
        try
        {
            Directory.CreateDirectory(realFolder);
            var temp = Path.Combine(realFolder, "." + fileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
            try
            {
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or lies under it (both real, absolute paths).</summary>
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
