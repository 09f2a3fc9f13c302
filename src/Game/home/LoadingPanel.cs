/*
 * Fills the bar by elapsed time alone; the progress sent through Evt.loding is only stored, and
 * once the time is up a value of 1 or more closes the panel.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The start-up bar: runs for at least two seconds and until start-up reports it is done.</summary>
public sealed class LoadingPanel : MonoSingleton<LoadingPanel>
{
    public Image? _slider;
    public float sliderValue;
    public float time;
    public bool finishUpdate;
    public float _totelTime = 2f;

    protected override void Start() => EvtCenter.On(Evt.loding, this, ChangeSlider);

    /// <summary>
    /// A payload that is empty or not a float leaves the last progress standing.
    /// </summary>
    public void ChangeSlider(object?[] payload)
    {
        if (payload.Length > 0 && payload[0] is float f) sliderValue = f;
    }

    public override void Update()
    {
        if (!finishUpdate)
        {
            time += Scene.Time.DeltaTime;
            if (_slider != null) _slider.FillAmount = time / _totelTime;
            if (time >= _totelTime) finishUpdate = true;
            return;
        }
        if (_slider != null) _slider.FillAmount = 1f;
        if (sliderValue >= 1f) DestorySelf();
    }

    /// <summary>
    /// Offline earnings wait for the bar to go, and are skipped if no home panel exists.
    /// </summary>
    protected override void OnDestroy()
    {
        if (HomePanel.Exists) HomePanel.Instance!.CalculateOffLineEarn();
    }
}
