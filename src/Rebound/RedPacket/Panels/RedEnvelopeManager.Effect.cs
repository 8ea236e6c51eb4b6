// The flying-money effect after a packet's panel closes, and the balance counting up to its new value.
using System.Collections;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;

public partial class RedEnvelopeManager
{
    /// <summary>
    /// Fixed steps waited between two text updates. doTextAnim also multiplies its time and value
    /// steps by it, so a higher number gives fewer updates, not a longer count.
    /// </summary>
    public const float textAnimSpeed = 1;
    public const float getPacketEffectImgBgRotateSpeed = 60;
    public const float CountUpDuration = 0.5f;

    public SceneObject? getPacketEffectObj;
    public Text? getPacketEffectText;
    public Image? getPacketEffectImgBg;

    /// <summary>
    /// Read once at setup, because each flight leaves the text at its target; every new effect
    /// starts from here again.
    /// </summary>
    private Vector3 effectTextStart;
    private Routine? effectRoutine;
    private Tween? effectScale, effectFlight;
    private Routine? countUpRoutine;

    private void SetUpGetPacketEffect()
    {
        if (getPacketEffectText == null) return;
        effectTextStart = getPacketEffectText.Transform.LocalPosition;
        getPacketEffectText.SceneObject.SetActive(false);
        getPacketEffectObj?.SetActive(false);
    }

    public void ShowGetPacketEffect()
    {
        if (gcCash == null) return;
        // Without the effect's elements no flight can deliver the balance, so it is set at once.
        if (getPacketEffectObj == null || getPacketEffectText == null)
        {
            SetPlayerMoney(gcCash.sumCash, false);
            return;
        }
        // Must run before the text is switched on: landing the old flight hides that same text.
        FinishEffect();
        getPacketEffectObj.SetActive(true);
        getPacketEffectText.SceneObject.SetActive(true);
        getPacketEffectText.Transform.LocalPosition = effectTextStart;
        getPacketEffectText.Content = RedPacketTexts.F2(gcCash.redMoney);
        effectRoutine = StartRoutine(PlayGetPacketEffect(gcCash.sumCash));
    }

    /// <summary>A new effect first lands the one still running, so its balance is never lost.</summary>
    private void FinishEffect()
    {
        if (effectRoutine != null && !effectRoutine.IsDone) effectRoutine.Stop();
        effectRoutine = null;
        effectScale?.Kill(complete: true);
        effectScale = null;
        // The field is cleared before the kill, so code reached from the landing callback finds no
        // flight left to finish.
        var flight = effectFlight;
        effectFlight = null;
        flight?.Kill(complete: true);
    }

    private IEnumerator PlayGetPacketEffect(float sumCash)
    {
        var obj = getPacketEffectObj!;
        var text = getPacketEffectText!;
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var scale = obj.Transform.ScaleTo(1f, 0.5f).SetLink(obj);
        effectScale = scale;
        // IsActive also ends the wait when the tween is killed before completing.
        while (scale.IsActive && !scale.IsComplete)
        {
            SpinEffectBackground();
            yield return null;
        }
        double spinUntil = Time.RealtimeSinceStartup + 0.5;
        while (Time.RealtimeSinceStartup < spinUntil)
        {
            SpinEffectBackground();
            yield return null;
        }
        // Only the backdrop object goes; the text is switched separately and must stay visible for
        // its flight.
        obj.SetActive(false);
        // With no balance text the target is the text's own position, so the tween still runs and
        // its completion still sets the balance.
        var target = cashNum != null ? cashNum.Transform.Position : text.Transform.Position;
        effectFlight = text.Transform.MoveTo(target, 0.8f).SetLink(text.SceneObject).OnComplete(() =>
        {
            text.SceneObject.SetActive(false);
            SetPlayerMoney(sumCash, true);
        });
    }

    private void SpinEffectBackground()
    {
        if (getPacketEffectImgBg == null) return;
        getPacketEffectImgBg.Transform.LocalRotation -= getPacketEffectImgBgRotateSpeed * Time.DeltaTime;
    }

    private void StartCountUp(float target)
    {
        if (cashNum == null) return;
        // Two counts running together would overwrite each other's text.
        if (countUpRoutine != null && !countUpRoutine.IsDone) countUpRoutine.Stop();
        // The start is read before the new balance is stored.
        countUpRoutine = StartRoutine(doTextAnim(cashNum, GetPlayerMoney(), target, CountUpDuration));
    }

    private IEnumerator doTextAnim(Text text, float start, float floatNum, float duration)
    {
        // Change per second, negative when the balance falls. From 10 to 12.5 in 0.5 s the rate is
        // 5, so a fixed step of 0.02 s adds 0.1.
        float rate = MathF.Round((floatNum - start) / duration, 2);
        float step = Time.FixedDeltaTime;
        string symbol = isCN ? "¥" : "$";
        Log.Info(start + "|" + floatNum + "|" + rate);
        float t = 0, v = start;
        while (t < duration)
        {
            text.Content = symbol + RedPacketTexts.F2(v);
            for (int i = 0; i < textAnimSpeed; i++) yield return Wait.FixedStep;
            t += step * textAnimSpeed;
            v += step * rate * textAnimSpeed;
        }
        // Writes the target itself, not v, so the rounded rate and the summed steps leave no error
        // in the final text.
        text.Content = symbol + RedPacketTexts.General(floatNum);
    }
}
