namespace TidalCatch.Game;

/// <summary>
/// Every event id of the game. The numbers are part of the contract: listeners and emitters in
/// different screens agree on them, so append new ids at the end only.
/// </summary>
public enum Evt
{
    /// <summary>Drag movement: [0] pointer position, [1] previous position (both Vector2), [2] drag ended (bool).</summary>
    drap_msg = 0,
    finish_fishing = 1,
    /// <summary>The hook is back at the boat. Empty payload.</summary>
    settlement = 2,
    drap_hook = 3,
    baitcout_change = 4,
    gold_change = 5,
    doller_change = 6,
    music_change = 7,
    /// <summary>Start-up progress: [0] float in (0, 1].</summary>
    loding = 8,
    levelup = 9,
    levelup_basket = 10,
    online_rewards = 11,
    boss_click = 12,
    settle_finsh = 13,
    paypayBtn = 14,
    Guide_DL = 15,
    /// <summary>Prize-center reply: [0] type text, [1] prize int, [2] amount text, [3] slot int, [4] success bool.</summary>
    PrizePanelResponse = 16,
    /// <summary>Raffle reply: [0] type text, [1] code text.</summary>
    RaffleDraw = 17,
    PrizeWall = 18,
}
