using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>A one-shot countdown in game time that calls back once when it runs out.</summary>
public sealed class ActionOnTimer : Component
{
    public Action? timerCallBack;
    public float timer;

    /// <summary>Arms the countdown; a later call replaces the pending one.</summary>
    public void SetTimer(float time, Action callback)
    {
        timer = time;
        timerCallBack = callback;
    }

    /// <summary>True when no countdown is pending (also before any was set).</summary>
    public bool IsTimerComplete() => timer <= 0;

    protected override void Tick()
    {
        if (timer <= 0)
        {
            return;
        }

        timer -= Host.Time.DeltaTime;
        if (timer <= 0)
        {
            timerCallBack?.Invoke();
        }
    }
}
