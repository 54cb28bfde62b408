namespace Tapforge.Game.Level;

/// <summary>Names a template in the asset-bundle system: the bundle it is registered in and its asset name.</summary>
[Serializable]
public sealed class AssetReference
{
    public string bundleName;
    public string assetName;

    public AssetReference(string bundleName, string assetName)
    {
        this.bundleName = bundleName;
        this.assetName = assetName;
    }

    public override string ToString() => bundleName + "/" + assetName;
}
