namespace Tapforge.Engine.Tests.Content;

/// <summary>A record of two fields, one of them fixed by its constructor.</summary>
[Serializable]
public sealed class Lane
{
    public string label;
    public float width = 1f;

    public Lane(string label) => this.label = label;
}
