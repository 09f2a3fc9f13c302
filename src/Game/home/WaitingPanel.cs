using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Blocks the screen while a server request runs; gives up by itself after ten seconds.</summary>
public sealed class WaitingPanel : MonoSingleton<WaitingPanel>
{
    public float _time;
    public SceneObject? _spinner;

    public override void Init(object?[] args) => _time = 0;

    public override void FixedUpdate()
    {
        _time += GameTime.FixedDeltaTime;
        if (_time >= 10f) DestorySelf();
    }

    public override void Update()
    {
        if (_spinner != null) _spinner.LocalRotation -= 360f * Scene.Time.UnscaledDeltaTime;
    }
}
