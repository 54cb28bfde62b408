using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Level;

/// <summary>
/// Holds the scene's selectors: named, stored counters that hand out indices in a fixed,
/// repeatable pattern, so every level maps to one selection and a retried level gets the same.
/// </summary>
public sealed partial class FixedSelectionManager : Component
{
    public static FixedSelectionManager? init { get; private set; }

    public List<SelectionClass> selectionClasses = new();

    /// <summary>Editor only: whether the selector drop-down lists the real selectors.</summary>
    public bool editMode;

    /// <summary>The selector this component's own <see cref="Save"/> and <see cref="Clear"/> act on.</summary>
    public SelectionClass? selectionClasse;

    protected override void Awake() => init = this;

    /// <summary>
    /// The selector of that tag, made (or loaded from its stored definition) when the scene has
    /// none; an existing one is redefined only with <paramref name="reCreateIfExists"/>.
    /// </summary>
    public SelectionClass CreateNew(string classTag, int min, int max, bool unique, bool autoSave, bool reCreateIfExists)
    {
        var existing = Find(classTag);
        if (existing == null)
        {
            var created = SelectionClass.Create(classTag, min, max, unique, autoSave, reCreateIfExists);
            selectionClasses.Add(created);
            return created;
        }
        if (reCreateIfExists) SelectionClass._Create(existing, classTag, min, max, unique, autoSave);
        return existing;
    }

    /// <summary>The selector of that tag in the scene, else its stored definition (then kept), else none.</summary>
    public SelectionClass? GetSelector(string classTag)
    {
        var s = Find(classTag);
        if (s != null) return s;
        s = SelectionClass.GetSelector(classTag);
        if (s != null) selectionClasses.Add(s);
        return s;
    }

    /// <summary>The selector's stored current index; −1, with an error logged, for an unknown tag.</summary>
    public int GetInitialValue(string classTag, bool save)
    {
        var s = GetSelector(classTag);
        if (s != null) return s.GetInitialValue(save);
        Log.Error(Unknown(classTag));
        return -1;
    }

    /// <summary>The selector's next value (or the one it will give next); −1, with an error logged, for an unknown tag.</summary>
    public int GetValue(string classTag, bool next)
    {
        var s = GetSelector(classTag);
        if (s != null) return s.GetValue(next);
        Log.Error(Unknown(classTag));
        return -1;
    }

    public void Save() => selectionClasse?.Save();

    public void Clear() => selectionClasse?.Clear();

    /// <summary>The editor's drop-down of selectors: "Null" alone outside edit mode or with none.</summary>
    public List<KeyValuePair<string, SelectionClass>> GetSelectionClass()
    {
        var list = new List<KeyValuePair<string, SelectionClass>>();
        if (selectionClasses.Count == 0 || !editMode)
        {
            list.Add(new KeyValuePair<string, SelectionClass>("Null", new SelectionClass()));
            return list;
        }
        foreach (var s in selectionClasses) list.Add(new KeyValuePair<string, SelectionClass>(s.tag, s));
        return list;
    }

    private SelectionClass? Find(string classTag)
    {
        for (var i = 0; i < selectionClasses.Count; i++)
        {
            if (selectionClasses[i].tag == classTag) return selectionClasses[i];
        }
        return null;
    }

    private static string Unknown(string classTag) =>
        "FixedSelectionManager: there is no selector \"" + classTag + "\" in the scene or the store; no value is given.";

    internal static void ResetStatics() => init = null;
}
