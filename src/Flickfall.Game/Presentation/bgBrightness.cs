using Flickfall.Game.Content;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>
/// The look of slowed time: eases the background's "_Freeze" and the meteors' "playerTime" toward the frozen look
/// and back, holds a bright flash, lets the game-over sequence override the brightness, and drives the music's
/// "BGM_TimeScale" from the result.
/// </summary>
public sealed class bgBrightness : Component
{
    public const string FreezeProperty = "_Freeze";
    public const string MeteorTimeProperty = "playerTime";
    public const string MusicTimeScaleParameter = SoundNames.BgmTimeScale;

    /// <summary>"_Freeze" while a flash holds it.</summary>
    public const float FlashValue = -0.3f;

    /// <summary>Game seconds of the ease into the frozen look and back out of it.</summary>
    public const float FreezeInLength = 0.5f;
    public const float FreezeOutLength = 0.2f;

    public enum State
    {
        IDLE = 0,
        PROG = 1,
        INTER = 2,
    }

    [RequiredPartner]

    public Material mat = null!;
    [RequiredPartner]
    public Material meteorMat = null!;
    public bool frozen;
    public bool lerping;
    public bool flashing;
    public State state;

    /// <summary>The value the ease starts from.</summary>
    public float temp;

    /// <summary>Game seconds since the ease started; back to 0 only in idle frames.</summary>
    public float c;

    /// <summary>Overrides "_Freeze" while idle when not 0 (the game-over sequence's darkening).</summary>
    public float brightness;

    private float Freeze => mat.GetFloat(FreezeProperty);

    /// <summary>Eases toward the frozen look or back to normal.</summary>
    public void Warudo(bool yn)
    {
        lerping = true;
        frozen = yn;
        state = state == State.PROG ? State.INTER : State.PROG;
    }

    public void Flash(bool yn)
    {
        flashing = yn;
        frozen = false;
        lerping = true;
    }

    protected override void Start()
    {
        mat.SetFloat(FreezeProperty, 0f);
        flashing = false;
        frozen = false;
        lerping = false;
        state = State.IDLE;
        c = 0;
    }

    protected override void Tick()
    {
        var target = frozen ? 1f : 0f;
        // Reduced flashing: the background keeps its look through the ring and the shield.
        if (flashing && !Host.Settings.ReduceFlashing)
        {
            mat.SetFloat(FreezeProperty, FlashValue);
        }
        else if (lerping)
        {
            if (state == State.INTER)
            {
                temp = Freeze;   // a change of mind mid-ease carries on from where the look stands
                state = State.PROG;
            }

            c += Host.Time.DeltaTime;
            var duration = frozen ? FreezeInLength : FreezeOutLength;
            var f = c / duration;
            SetLook(temp + ((target - temp) * Math.Clamp(f * f, 0f, 1f)));
            if (c > duration)
            {
                lerping = false;
                SetLook(target);
            }
        }
        else
        {
            state = State.IDLE;
            temp = Freeze;
            c = 0;
            mat.SetFloat(FreezeProperty, brightness != 0 ? brightness : target);
            meteorMat.SetFloat(MeteorTimeProperty, target);
        }

        Host.Sound.SetParameter(MusicTimeScaleParameter, Math.Clamp(1.2f - Freeze, 0f, 1f));
    }

    private void SetLook(float value)
    {
        mat.SetFloat(FreezeProperty, value);
        meteorMat.SetFloat(MeteorTimeProperty, value);
    }
}
