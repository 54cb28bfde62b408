namespace Tapforge.Engine.Platform;

/// <summary>
/// Files the game writes into the data folder stay in it: the folder and file names are checked
/// by <see cref="FolderPaths"/> (no NUL, no rooted path, no "..", no link leading out), and a file
/// is written beside its final name and renamed over it, so a link in its place is replaced rather
/// than written through.
/// </summary>
public static class DataFiles
{
    private const string RootName = "the data folder";

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="folderName"/>,
    /// a folder named relative to <paramref name="root"/> ("" for the root itself), made when
    /// missing. Returns the path written, or null with <paramref name="problem"/> saying what
    /// stopped it.
    /// </summary>
    public static string? Write(string root, string folderName, string fileName, byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var folder = FolderPaths.Under(root, folderName, RootName, out problem);
        if (folder == null) return null;
        if (fileName.Length == 0 || fileName.Contains('/') || fileName.Contains('\\') || fileName == "." || fileName == "..")
        {
            problem = "\"" + fileName + "\" is not a file name";
            return null;
        }
        var path = FolderPaths.Under(root, Path.Combine(folderName, fileName), RootName, out problem);
        if (path == null) return null;
        // Written in the folder the links lead to, under the file's own name there.
        var realFolder = FolderPaths.RealPath(folder)!;
        var target = Path.Combine(realFolder, fileName);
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
            problem = e.Message;
            return null;
        }
        return path;
    }
}
