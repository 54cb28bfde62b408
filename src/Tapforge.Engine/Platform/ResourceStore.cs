using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Platform;

/// <summary>
/// Resources loaded by name: texts (registered in code, or files "&lt;name&gt;.txt" under
/// <see cref="Root"/>) and object templates registered in code.
/// </summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);

    /// <summary>Folder of the text resource files; "assets/resources" beside the program unless set.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "resources");

    public static void RegisterText(string name, string text)
    {
        if (string.IsNullOrEmpty(name) || text == null)
        {
            Log.Error("RegisterText: a text resource needs a name and a text.");
            return;
        }
        Texts[name] = text;
    }

    /// <summary>
    /// The text resource <paramref name="name"/> (a relative name such as "names" or "VelkSDK/VelkSDKConfig"),
    /// or null with a log line when there is none or the name, or a link along its path, leads
    /// outside the resource folder (<see cref="FolderPaths"/>).
    /// </summary>
    public static string? LoadText(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("LoadText: empty resource name.");
            return null;
        }
        if (Texts.TryGetValue(name, out var text)) return text;
        // Read from the resource folder (beside the program), never the data folder.
        var path = FolderPaths.Under(Root, name + ".txt", "the resource folder", out var problem);
        if (path == null)
        {
            Log.Error("LoadText refused \"" + name + "\": resource names stay inside the resource folder (" + problem + ").");
            return null;
        }
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning("Text resource \"" + name + "\" not found.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Text resource \"" + name + "\" could not be read: " + e.Message);
            return null;
        }
    }

    public static void RegisterTemplate(string name, SceneObject template)
    {
        if (string.IsNullOrEmpty(name) || template == null)
        {
            Log.Error("RegisterTemplate: a template needs a name and an object.");
            return;
        }
        Templates[name] = template;
    }

    /// <summary>The template registered as <paramref name="name"/> (copy it with Instantiate), or null with a log line.</summary>
    public static SceneObject? LoadTemplate(string name)
    {
        if (name != null && Templates.TryGetValue(name, out var template) && !template.IsDestroyed) return template;
        Log.Warning("Template resource \"" + name + "\" not found.");
        return null;
    }

    /// <summary>Forgets every registered text and template (the files under <see cref="Root"/> stay).</summary>
    public static void Clear()
    {
        Texts.Clear();
        Templates.Clear();
    }
}
