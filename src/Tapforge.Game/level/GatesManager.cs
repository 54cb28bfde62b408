using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// Picks, gate by gate, a gate class and a kind in it: at random under repetition and rank rules,
/// or following a stored order that moves on with every won level ("gatesOrderIndex"). Holds the
/// sign colours and the materials the gates are tinted with.
/// </summary>
public sealed class GatesManager : Component
{
    public const string OrderIndexKey = "gatesOrderIndex";

    public Material? mat;
    public Color positiveColor = new(0.1019608f, 1f, 0.2487239f, 0.7058824f);
    public Color negativeColor = new(1f, 0.2352941f, 0.2745098f, 0.7058824f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.7058824f);

    /// <summary>Row templates a random row copies into itself.</summary>
    public SceneObject[] gates = Array.Empty<SceneObject>();

    public bool random = true;
    public GateOrder[] orders = Array.Empty<GateOrder>();
    public int orderIndex;
    public GateClass[] GatesClasses = Array.Empty<GateClass>();

    /// <summary>Gates handed out so far in this scene.</summary>
    public int currentRank;

    /// <summary>The class chosen last, or -1 when that class may repeat.</summary>
    public int lastGateClassIndex;

    public Material? positiveMat;
    public Material? negativeMat;
    public Material? disabledMat;

    private bool _reportedNoOrders;

    public static GatesManager? inst { get; private set; }

    protected override void Awake()
    {
        inst = this;
        // Lists left unset in the level data are taken as empty, so each use below says what is missing.
        orders ??= Array.Empty<GateOrder>();
        GatesClasses ??= Array.Empty<GateClass>();
        gates ??= Array.Empty<SceneObject>();
        orderIndex = SettingsStore.GetInt(OrderIndexKey, 0);
        if (orderIndex < 0 || orderIndex >= orders.Length) orderIndex = 0;
        var baseMat = mat ?? new Material(ShaderRef.Lit) { Name = "Gate", Transparent = true };
        positiveMat = Tinted(baseMat, positiveColor, "Positive");
        negativeMat = Tinted(baseMat, negativeColor, "Negative");
        disabledMat = Tinted(baseMat, disabledColor, "Disabled");
    }

    protected override void Start()
    {
        var levels = LevelManager.inst;
        if (levels == null || levels.IsDestroyed)
        {
            Log.Warning("GatesManager: no LevelManager in the scene; the gate order does not move on.");
            return;
        }
        levels.OnLevelFinishedEvent += NextGatesOrder;
    }

    private static Material Tinted(Material source, Color color, string name) =>
        new(source) { Name = source.Name + " " + name, Color = color };

    /// <summary>The next order, wrapping to the first; a lost level keeps the order.</summary>
    public void NextGatesOrder()
    {
        orderIndex = orderIndex + 1 >= orders.Length ? 0 : orderIndex + 1;
        SettingsStore.SetInt(OrderIndexKey, orderIndex);
    }

    /// <summary>
    /// The kind for the next gate: from this level's order while it has names left, otherwise at
    /// random. Following orders with none set up would read past the end, so then the gates are
    /// drawn at random (said once in the log).
    /// </summary>
    public GateProperties? GetNextGate()
    {
        if (!random)
        {
            if (orders.Length == 0)
            {
                if (!_reportedNoOrders) Log.Error("GatesManager : random is off but there is no gate order; gates are drawn at random.");
                _reportedNoOrders = true;
            }
            else if (orders[orderIndex] is { classesOrder: { } names } && currentRank < names.Length)
            {
                var byName = GetGateClass(orders[orderIndex].GetClassName(currentRank));
                if (byName != null) return byName.GetRandomGate();
            }
        }
        return GetRandomGateClass()?.GetRandomGate();
    }

    /// <summary>A class allowed at the current rank, not the last one unless it may repeat.</summary>
    public GateClass? GetRandomGateClass()
    {
        var n = GatesClasses.Length;
        if (n == 0)
        {
            Log.Error("There is no Gate Class in the GatesManager.");
            return null;
        }
        var r = currentRank;
        var except = n < 2 || r <= 0 ? -1 : lastGateClassIndex;
        int index;
        if (GateRules.AnyAllowed(n, except, r, ClassMinRank))
        {
            index = GateRules.Draw(n, except);
            for (var tries = 0; r < ClassMinRank(index); tries++)
            {
                if (tries >= GateRules.MaxDraws)
                {
                    index = GateRules.FirstAllowed(n, except, r, ClassMinRank);
                    break;
                }
                index = GateRules.Draw(n, except);
            }
        }
        else
        {
            index = GateRules.LeastBroken(n, r, ClassMinRank);
            if (GatesClasses[index] == null)
            {
                Log.Error("GatesManager: no gate class is set (the list holds only empty entries); no gate is given.");
                return null;
            }
            Log.Error("Error : GetRandomGateClass : no gate class can be chosen at rank " + r + " ; " + GatesClasses[index].className + " is taken.");
        }
        lastGateClassIndex = GatesClasses[index].allowDirectRepeating ? -1 : index;
        return GatesClasses[index];
    }

    // An entry left empty in the list can never be drawn.
    private int ClassMinRank(int i) => GatesClasses[i]?.MinRank ?? int.MaxValue;

    public GateClass? GetGateClass(int index)
    {
        if (index < 0 || index >= GatesClasses.Length)
        {
            Log.Error("Index Out Of Range.");
            return null;
        }
        if (GatesClasses[index] == null)
        {
            Log.Error("GatesManager: gate class " + index + " is not set; no gate is given.");
            return null;
        }
        lastGateClassIndex = GatesClasses[index].allowDirectRepeating ? -1 : index;
        return GatesClasses[index];
    }

    public GateClass? GetGateClass(string byClassName)
    {
        if (string.IsNullOrEmpty(byClassName))
        {
            Log.Error("The Lable is Null Or Empty, Try another Lable.");
            return null;
        }
        for (var i = 0; i < GatesClasses.Length; i++)
        {
            if (GatesClasses[i] != null && GatesClasses[i].className == byClassName) return GatesClasses[i];
        }
        Log.Error("There is no Gate with " + byClassName + " Lable.");
        return null;
    }

    /// <summary>A kind of a random class.</summary>
    public GateProperties? GetRandomGate() => GetRandomGateClass()?.GetRandomGate();

    public Color GetColor(int value) => value < 0 ? negativeColor : positiveColor;

    public Material? GetMaterial(int value) => value < 0 ? negativeMat : positiveMat;

    /// <summary>A uniformly chosen row template, or null when there are none.</summary>
    public SceneObject? GetRandomGateTemplate()
    {
        if (gates.Length == 0)
        {
            Log.Error("There is no Gate template in the GatesManager.");
            return null;
        }
        var template = gates[GlobalRandom.Range(0, gates.Length)];
        if (template == null) Log.Error("GatesManager: the gate row template drawn is not set; the row stays empty.");
        return template;
    }

    internal static void ResetStatics() => inst = null;
}
