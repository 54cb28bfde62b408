namespace Tapforge.Game.Toolkit;

/// <summary>Which source a <see cref="ChangeImgColors"/> recolours.</summary>
public enum ImageType
{
    Texture = 0,
    Sprite = 1,
}
