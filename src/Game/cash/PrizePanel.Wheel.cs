using System.Collections;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The lucky wheel of the prize center: a highlight that runs round eight slots and stops where the server says.</summary>
public sealed partial class PrizePanel
{
    public const int FastLaps = 4;
    public const float FastStepSeconds = 0.1f;
    public const float SlowStepSeconds = 0.2f;
    public const float RestSeconds = 1f;

    private void DrawBtnClick()
    {
        AudioManager.Click();
        // One spin at a time: a second video while the highlight runs would stack two spins.
        if (IsRotating) return;
        ADS.Instance?.ShowAD(AdPosition.Prize_AD, 20, () => HttpHander.RequestMyPrize(3, 0));
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "20" });
        Utils.AnalyticsEvent("Prize_click");
    }

    /// <summary>
    /// Four fast laps, then slow steps up to the server's slot <paramref name="cell"/> (1 … 8;
    /// slot 1 takes one more slow lap), a pause, and the chips-won sheet.
    /// </summary>
    public IEnumerator DoRotate(int id, string count, int cell)
    {
        MoveSelect(0);
        for (int lap = 0; lap < FastLaps; lap++)
        {
            for (int j = 0; j < WheelSlots; j++)
            {
                MoveSelect(j + 1);
                yield return Wait.Seconds(FastStepSeconds);
            }
        }
        if (cell == 1) cell = WheelSlots + 1;
        for (int i = 0; i < cell - 1; i++)
        {
            MoveSelect(i + 1);
            yield return Wait.Seconds(SlowStepSeconds);
        }
        yield return Wait.Seconds(RestSeconds);
        _rotate = null;
        OpenFinishPanel(id, count);
        ShowNextWin();
    }

    /// <summary>Puts the highlight on slot index <paramref name="index"/>, counted round the wheel.</summary>
    private void MoveSelect(int index)
    {
        if (_drawSelect == null || _drawItems.Length == 0) return;
        var slot = _drawItems[index % _drawItems.Length];
        if (slot != null) _drawSelect.Position = slot.Position;
        SelectedSlot = index % _drawItems.Length;
    }

    /// <summary>Slot index under the highlight.</summary>
    public int SelectedSlot { get; private set; }
}
