namespace Tapforge.Game.Toolkit;

/// <summary>A pooled object that wants to know when the pool hands it out and takes it back.</summary>
public interface IPooledObject
{
    /// <summary>After the object was handed out, activated and placed.</summary>
    void OnObjectSpawn();

    /// <summary>When the object is taken back, before it is deactivated.</summary>
    void OnObjectReturn();
}
