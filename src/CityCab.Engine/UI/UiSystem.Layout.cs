using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// One layout pass over a root canvas: the canvas rectangle is sized for the screen, then the
    /// layout elements report their horizontal sizes (children first), the controllers set widths
    /// (parents first, fitters before groups), the same for heights, and finally every element is
    /// placed under its parent's new rectangle. Values set here do not invalidate again.
    /// </summary>
    private void RunLayout(Canvas canvas, Screen screen)
    {
        _inLayout = true;
        try
        {
            RectTransform root = canvas.rectTransform;
            float scale = canvas.scaleFactor;
            var screenSize = new Vector2(screen.width, screen.height);
            root.pivot = new Vector2(0.5f, 0.5f);
            root.SetAll(Vector2.Zero, Vector2.Zero, screenSize / scale, screenSize * 0.5f);
            root.localScale = new Vector3(scale, scale, 1f);
            root.localRotation = Quaternion.Identity;

            CalculateInputs(root, horizontal: true);
            Control(root, horizontal: true);
            CalculateInputs(root, horizontal: false);
            Control(root, horizontal: false);
            Place(root);
        }
        finally
        {
            _inLayout = false;
        }
    }

    private static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && child.gameObject.activeSelf)
            {
                CalculateInputs(child, horizontal);
            }
        }
        IReadOnlyList<Component> components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && IsLive(components[i]))
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        IReadOnlyList<Component> components = rect.gameObject.components;
        // Fitters size the element itself before its layout group places the children in it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || !IsLive(components[i])
                    || (controller is ILayoutSelfController) != (pass == 0))
                {
                    continue;
                }
                if (horizontal)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && child.gameObject.activeSelf)
            {
                Control(child, horizontal);
            }
        }
    }

    private static void Place(RectTransform rect)
    {
        rect.UpdateLocalPosition();
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && child.gameObject.activeSelf)
            {
                Place(child);
            }
        }
    }
}
