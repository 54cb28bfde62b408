using Tapforge.Engine.Core;

namespace Tapforge.Game.Level;

public sealed partial class ChunkManager
{
    /// <summary>The selector that keeps the rotation of orders across levels.</summary>
    public const string OrderSelectorTag = "chunksOrderIndex";

    private Action? _nextChunkOrder;

    /// <summary>The scene builder's <see cref="NextChunkOrder"/>, made once so repeated subscriptions share it.</summary>
    internal Action NextChunkOrderHandler => _nextChunkOrder ??= NextChunkOrder;

    /// <summary>The five orders a level can follow when the scene sets none.</summary>
    public static ChunksOrder[] DefaultOrders() => new[]
    {
        new ChunksOrder("Mobs", "Obs", "Mobs", "Obs"),
        new ChunksOrder("Mobs", "Obs", "Mobs", "Road", "Enemy"),
        new ChunksOrder("Mobs", "Road", "Obs", "Mobs", "Obs"),
        new ChunksOrder("Mobs", "Obs", "Mobs", "Enemy"),
        new ChunksOrder("Mobs", "Obs", "Mobs", "Mixed"),
    };

    /// <summary>Chooses this level's order from the stored rotation; an order that may not be used now is passed over.</summary>
    public void SetupOrderIndex()
    {
        var selection = FixedSelectionManager.init;
        if (selection == null || selection.IsDestroyed)
        {
            Log.Error("ChunkManager: no FixedSelectionManager in the scene; order 0 is followed and the orders do not rotate.");
            orderIndex = 0;
            return;
        }
        if (orders == null || orders.Length == 0)
        {
            Log.Error("ChunkManager: there are no chunk orders; the track has no middle chunks.");
            orderIndex = -1;
            return;
        }
        var selector = OrderSelector(selection);
        orderIndex = selector.GetValue(true);
        // A stored index from a longer list of orders (or no value at all) starts the list again.
        if (orderIndex >= orders.Length || orderIndex < 0) orderIndex = 0;
        if (Usable(orderIndex)) return;
        NextChunkOrder();
        orders[orderIndex]?.GetOrderList(orderIndex);
    }

    /// <summary>
    /// Moves the stored order index on to the next order that may be used. When every order is a
    /// used-up one, the error is logged and the order the rotation stands on is used again, as a
    /// plain order, so the game always has a track and the rotation keeps moving.
    /// </summary>
    public void NextChunkOrder()
    {
        var selection = FixedSelectionManager.init;
        if (selection == null || selection.IsDestroyed || orders == null || orders.Length == 0) return;
        var selector = OrderSelector(selection);
        selector.Save();
        // Each failed candidate moves the stored index on by one: after one round the rotation
        // is back where it started.
        for (var tried = 0; tried < orders.Length; tried++)
        {
            var candidate = selector.GetInitialValue(false);
            if (candidate >= 0 && candidate < orders.Length && Usable(candidate))
            {
                orderIndex = candidate;
                return;
            }
            selector.ForceSave();
        }
        var fallback = selector.GetInitialValue(false);
        if (fallback < 0 || fallback >= orders.Length) fallback = 0;
        Log.Error("ChunkManager: no chunk order can be used (each is a used-up AtFirst or Limited order, or not set); order " + fallback + " is followed again.");
        orderIndex = fallback;
        if (orders[fallback] != null) orders[fallback].indexOfThis = fallback;
        LevelEvents.OnFinishedOrFailedMany(NextChunkOrderHandler);
    }

    /// <summary>Whether order <paramref name="index"/> may be followed now; an entry left empty in the list never may (said when met).</summary>
    private bool Usable(int index)
    {
        var candidate = orders[index];
        if (candidate != null) return candidate.GetOrderList(index);
        Log.Error("ChunkManager: chunk order " + index + " is not set; it is passed over.");
        return false;
    }

    /// <summary>
    /// The rotation's selector. Its stored range must be the orders' indexes: a range stored for
    /// another number of orders (or edited by hand) would leave orders out of the rotation for good,
    /// or stand on order 0 for many levels, so it is set to this list (the stored position stays).
    /// </summary>
    private FixedSelectionManager.SelectionClass OrderSelector(FixedSelectionManager selection)
    {
        var selector = selection.CreateNew(OrderSelectorTag, 0, orders.Length, false, false, false);
        if (selector.min == 0 && selector.max == orders.Length) return selector;
        Log.Warning("ChunkManager: the stored chunk order rotation spans [" + selector.min + ", " + selector.max + ") but there are " + orders.Length + " orders; it now spans them.");
        selector.SetMinMax(0, orders.Length, true);
        return selector;
    }
}
