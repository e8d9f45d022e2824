using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

public static partial class MethodExtensionForStage
{
    /// <summary>Shows <paramref name="sprite"/>; with <paramref name="setNative"/> the element takes the sprite's own pixel size.</summary>
    public static void SetImage(this Image? image, Sprite? sprite, bool setNative = false)
    {
        if (IsMissing(image)) return;
        image!.Sprite = sprite;
        if (setNative) image.SetNativeSize();
    }

    /// <summary>Sets the fill amount, 0 to 1 (the image clamps it).</summary>
    public static void SetImageValue(this Image? image, float value)
    {
        if (IsMissing(image)) return;
        image!.FillAmount = value;
    }

    /// <summary>Sets the slider's value (clamped by the slider; listeners are told).</summary>
    public static void SetSliderValue(this Slider? slider, float value)
    {
        if (IsMissing(slider)) return;
        slider!.Value = value;
    }

    /// <summary>Shows or hides each object; missing entries are skipped. Returns the array.</summary>
    public static SceneObject?[]? SetActive(this SceneObject?[]? objects, bool value)
    {
        if (objects is null) return objects;
        foreach (var o in objects)
            if (!IsMissing(o)) o!.SetActive(value);
        return objects;
    }

    /// <summary>Shows or hides the object carrying <paramref name="transform"/>. Returns it.</summary>
    public static Transform? SetActive(this Transform? transform, bool value)
    {
        if (!IsMissing(transform)) transform!.SceneObject.SetActive(value);
        return transform;
    }

    /// <summary>Shows or hides the objects carrying the transforms; missing entries are skipped. Returns the array.</summary>
    public static Transform?[]? SetActive(this Transform?[]? transforms, bool value)
    {
        if (transforms is null) return transforms;
        foreach (var t in transforms) t.SetActive(value);
        return transforms;
    }

    /// <summary>Sets every element to null (forms and items drop their references when destroyed); a null array is left alone.</summary>
    public static void SetNull<T>(this T?[]? array) where T : class
    {
        if (array is not null) Array.Clear(array);
    }
}
