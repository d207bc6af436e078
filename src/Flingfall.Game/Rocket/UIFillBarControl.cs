using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A fill bar (the fuel gauge) with its caption: the "FillImage" below it shows fillAmount, the "FillText" the label.</summary>
public sealed class UIFillBarControl : Behaviour
{
    public string label = "";
    public float fillAmount = 1f;
    public Image? fillImage;
    public Label? fillText;

    protected override void Awake()
    {
        // the last one of each name wins, as the children are searched in order
        foreach (var image in GetComponentsInChildren<Image>())
            if (image.GameObject.Name == "FillImage") fillImage = image;
        foreach (var text in GetComponentsInChildren<Label>())
            if (text.GameObject.Name == "FillText") fillText = text;
    }

    protected override void Update()
    {
        if (fillImage is not null) fillImage.FillAmount = fillAmount;
        if (fillText is not null) fillText.Text = label;
    }
}
