using System.Reflection;
using Tapforge.Engine.Physics;

namespace Tapforge.Engine.Scene;

public abstract partial class Component
{
    private PhysicsHooks _physicsHooks;

    /// <summary>
    /// Called in the physics step when a collider of this object (or of a child collider that belongs
    /// to this object's rigid body) first overlaps <paramref name="other"/>, with one of them a trigger.
    /// </summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Called in every physics step after the enter while the trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStaying(Collider other) { }

    /// <summary>Called in the physics step in which the trigger overlap ends (or one side was disabled).</summary>
    protected internal virtual void OnTriggerExited(Collider other) { }

    /// <summary>Called in the physics step in which two solid colliders start touching.</summary>
    protected internal virtual void OnContactBegan(in Contact contact) { }

    /// <summary>Called in every physics step after the start while the touch lasts.</summary>
    protected internal virtual void OnContactStaying(in Contact contact) { }

    /// <summary>Called in the physics step in which the touch ends; the contact has no points then.</summary>
    protected internal virtual void OnContactEnded(in Contact contact) { }

    /// <summary>Which physics hooks this component's type overrides, found once per component.</summary>
    internal PhysicsHooks PhysicsHookMask
    {
        get
        {
            if (_physicsHooks == 0) _physicsHooks = PhysicsHookTable.Of(GetType());
            return _physicsHooks;
        }
    }

    [Flags]
    internal enum PhysicsHooks
    {
        // Zero means "not looked up yet"; Known marks a looked-up type that overrides nothing.
        Known = 1,
        TriggerEnter = 2,
        TriggerStay = 4,
        TriggerExit = 8,
        ContactBegin = 16,
        ContactStay = 32,
        ContactEnd = 64,
    }

    private static class PhysicsHookTable
    {
        private static readonly Dictionary<Type, PhysicsHooks> Cache = new();

        public static PhysicsHooks Of(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var h)) return h;
                h = PhysicsHooks.Known;
                if (Overrides(t, nameof(OnTriggerEntered), typeof(Collider))) h |= PhysicsHooks.TriggerEnter;
                if (Overrides(t, nameof(OnTriggerStaying), typeof(Collider))) h |= PhysicsHooks.TriggerStay;
                if (Overrides(t, nameof(OnTriggerExited), typeof(Collider))) h |= PhysicsHooks.TriggerExit;
                var contact = typeof(Contact).MakeByRefType();
                if (Overrides(t, nameof(OnContactBegan), contact)) h |= PhysicsHooks.ContactBegin;
                if (Overrides(t, nameof(OnContactStaying), contact)) h |= PhysicsHooks.ContactStay;
                if (Overrides(t, nameof(OnContactEnded), contact)) h |= PhysicsHooks.ContactEnd;
                Cache[t] = h;
                return h;
            }
        }

        private static bool Overrides(Type t, string name, Type arg)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { arg });
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
