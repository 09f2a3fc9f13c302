using System.Numerics;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;

namespace TidalCatch.Desktop;

/// <summary>
/// A band across the top of the window, above everything, while the settings file refuses
/// changes: the player is told that progress is not being saved instead of playing on unsaved.
/// It goes once the writer gets through again.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Message = "Progress is not being saved: the disk refuses it. Still trying...";
    public const int LayerOrder = 1000;

    private Func<string?> _problem = () => null;
    private SceneObject _band = null!;

    public static SaveProblemNotice Attach(Scene scene, Func<string?> problem)
    {
        var root = new SceneObject("SaveProblemNotice", scene.Find("Canvas"));
        root.Stretch();
        root.AddComponent<CanvasLayer>().Order = LayerOrder;
        var notice = root.AddComponent<SaveProblemNotice>();
        notice._problem = problem;

        var band = new SceneObject("band", root)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, 80), AnchoredPosition = new Vector2(0, -150),
        };
        band.AddComponent<Image>().Color = new Color(150, 20, 20, 230);
        var label = new SceneObject("label", band).Stretch(20, 0, 20, 0);
        var text = label.AddComponent<Text>();
        text.Value = Message;
        text.FontSize = 30;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        notice._band = band;
        band.SetActive(false);
        return notice;
    }

    public bool Showing => _band.ActiveSelf;

    public override void Update()
    {
        bool show = _problem() != null;
        if (show != _band.ActiveSelf) _band.SetActive(show);
    }
}
