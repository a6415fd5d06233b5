using Korvane;
using Pelmora.Engine;

/// <summary>
/// A helper's skill on the HUD. Without a helper it is Jimmy's: it takes every placed block back.
/// </summary>
public class SkillButton : Component
{
    public const string PICTURE_PATH = "Textures/SkillButton/";
    /// <summary>Used when the skill picture of a helper is not among the resources.</summary>
    public const string PORTRAIT_PATH = "Art/Portraits/";

    public Child? child;
    public Button? button;
    public Image? image;

    public virtual void SetUp(Child? child)
    {
        this.child = child;
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        var name = (child?.childName ?? Child.ChildName.Jimmy).ToString();
        if (image != null) image.sprite = Resources.TryLoadImage(PICTURE_PATH + name) ?? Resources.LoadImage(PORTRAIT_PATH + name);
        if (button == null) return;
        button.interactable = true;
        button.onClick.RemoveListener(OnButtonClick);
        button.onClick.AddListener(OnButtonClick);
    }

    public virtual void OnButtonClick()
    {
        if (child != null) return;
        Objects.FindActive<BuildController>()?.DestroyAllWalls();
    }
}
