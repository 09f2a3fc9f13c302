using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Redeem;

/// <summary>A mail sender that records every message and answers as told: accept, refuse, or hold until released.</summary>
internal sealed class ScriptedMail : IMailSender
{
    public List<OutgoingMail> Sent { get; } = new();
    public Exception? Refuse { get; set; }
    public TaskCompletionSource? Hold { get; set; }
    public string Host => "smtp.test.example";
    /// <summary>When set, the sender says it kept each request in this folder instead of mailing it.</summary>
    public string? KeptFolder { get; set; }

    public string? KeptAt(string requestId) => KeptFolder == null ? null : Path.Combine(KeptFolder, requestId + ".eml");

    public Task SendAsync(OutgoingMail mail, CancellationToken cancel = default)
    {
        Sent.Add(mail);
        if (Refuse != null) return Task.FromException(Refuse);
        return Hold?.Task ?? Task.CompletedTask;
    }
}

/// <summary>The started game scene with the cash-out templates and a scripted mail sender; logs recorded.</summary>
internal sealed class RedeemScene : IDisposable
{
    public RedeemScene()
    {
        Game = new GameSceneFixture();
        RedeemTemplates.Register(Game.Scene.Assets.Templates);
        Log.EnabledError = Log.EnabledWaring = Log.EnabledInfo = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, _) => Lines.Add(line));
        GameServices.Mail = Mail;
        GameServices.Settings.SetString(GameDataKeys.USER_ACCOUNT, "acc-42");
        Game.Host.StepSeconds(3);
        EvtCenter.On(Evt.doller_change, this, _ => DollerChanges++);
    }

    public GameSceneFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public ScriptedMail Mail { get; } = new();
    public List<string> Lines { get; } = new();
    public int DollerChanges { get; private set; }
    public GameData Data => GameData.Instance;

    public T Show<T>(int layer, params object?[] args) where T : MonoSingleton<T>, new()
    {
        var p = UIManager.Show<T>(layer, args)!;
        Host.Step();
        return p;
    }

    /// <summary>The text of the newest floating tip on a layer, removed so the next tip can show; null when none.</summary>
    public string? TakeTip(int layer)
    {
        var tip = UIManager.FindLayer(layer)?.Children.Select(c => c.GetComponent<TipsPanel>()).LastOrDefault(t => t != null);
        if (tip == null) return null;
        string text = tip.txt!.Value;
        tip.Object.Destroy();
        Host.Step();
        return text;
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
