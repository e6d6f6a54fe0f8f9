namespace Engine;

/// <summary>A screen-space bar: drives an interface <see cref="Image"/>'s fill amount as a progress value.</summary>
public sealed class ImageFillProgress : IProgressBar
{
    public ImageFillProgress(Image image) => Image = image;

    public Image Image { get; }

    public float Value
    {
        get => Image.FillAmount;
        set => Image.FillAmount = value;
    }
}
