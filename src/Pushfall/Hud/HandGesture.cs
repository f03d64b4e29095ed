using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Hud;

/// <summary>The pointing hand's gesture the tutorial and the hint share: press on a point, drag to another, lift, blink, again.</summary>
public static class HandGesture
{
    private const float Pause = 0.25f;

    /// <summary>Shows the hand at <paramref name="from"/> and loops the gesture to <paramref name="to"/> until the sequence is killed.</summary>
    public static Sequence Loop(TweenManager tweens, Transform hand, Vector3 from, Vector3 to, float scaleUp, float scaleDown, float scaleTime, float moveTime)
    {
        hand.GameObject.SetActive(true);
        hand.Position = from;
        // A sequence killed halfway leaves the hand pressed; each gesture starts from a raised hand.
        hand.LocalScale = new Vector3(scaleUp);
        return tweens.Sequence()
            .Append(hand.ScaleTo(scaleDown, scaleTime))
            .Append(hand.MoveTo(to, moveTime))
            .Append(hand.ScaleTo(scaleUp, scaleTime))
            .AppendInterval(Pause)
            .AppendCallback(() => hand.GameObject.SetActive(false))
            .AppendInterval(Pause)
            .AppendCallback(() =>
            {
                hand.GameObject.SetActive(true);
                hand.Position = from;
            })
            .SetLoops(-1)
            .SetTarget(hand);
    }
}
