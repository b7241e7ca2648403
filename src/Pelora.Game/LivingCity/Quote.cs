/*
 * Shows a round white bubble with a face above the object it belongs to. Awake builds the bubble
 * inactive; Start adds it to the canvas that Layer returns and anchors it, or leaves it unplaced
 * when there is no canvas. Both ShowQuote overloads set the face and go through Pop, which
 * schedules HideQuote, which in turn schedules InstaHideQuote. The bubble's Active flag is the
 * shared state: while it is set, further quotes are refused.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>One emoji speech bubble at a time: pops in, stays 2.5 s and pops out, keeping one orientation on screen.</summary>
public sealed class Quote : Component
{
    public enum QuoteType { Worry = 0, Angry = 1, Laugh = 2, Love = 3, Smile = 4 }

    private const float BUBBLE = 120;

    /// <summary>The bubble on the interface's world layer, and its face.</summary>
    public Widget Bubble { get; private set; } = null!;
    private Picture childRenderer = null!;

    public float Height { get; set; } = 4;

    public static Func<Canvas?> Layer { get; set; } = () => null;

    protected override void Awake()
    {
        Bubble = new Widget("quote")
        {
            Size = new Vector2(BUBBLE),
            Pivot = new Vector2(0.5f, 1),
            Background = new BoxStyle(Color.White) { Radius = BUBBLE, Shadow = 10 },
            Padding = new Thickness(BUBBLE * 0.14f),
        };
        childRenderer = Bubble.Add(new Picture(null, "face").Stretched());
        Bubble.Active = false;
    }

    protected override void Start()
    {
        InstaHideQuote();
        if (Layer() is { } canvas)
        {
            canvas.Add(Bubble);
            Engine!.Ui.Anchor(new WorldAnchor { Widget = Bubble, Target = () => IsDestroyed ? null : Transform, WorldOffset = new Vector3(0, Height, 0) });
        }
    }

    protected override void OnDestroy()
    {
        Engine?.Ui.RemoveAnchor(Bubble);
        Bubble.Parent?.Remove(Bubble);
    }

    /// <summary>
    /// The bubble stays active through its closing tween, so a quote shown for 2.5 s blocks others
    /// for about 3 s.
    /// </summary>
    public bool CanShow => !Bubble.Active;

    public bool ShowQuote(QuoteType quoteType, float chancesRatio)
    {
        // A ratio of 0.25 passes when the roll is below 0.25.
        if (!CanShow || !(chancesRatio > Random.Value)) return false;
        SetSprite(quoteType);
        Pop(2.5);
        return true;
    }

    public bool ShowQuote(string quote, float hideIn)
    {
        if (!CanShow) return false;
        childRenderer.Sprite = quote;
        Pop(hideIn);
        return true;
    }

    private void Pop(double hideIn)
    {
        Bubble.Active = true;
        Bubble.Scale = Vector2.Zero;
        Engine!.Tweens.Pop(Bubble, 1, 0.5).SetEase(Ease.OutBack).SetOwner(this);
        // HideQuote can also be called early from outside, which leaves its scheduled call
        // pending; without the cancel that call would close the next quote too soon.
        CancelInvoke(HideQuote);
        Invoke(HideQuote, hideIn);
    }

    public void HideQuote()
    {
        Engine!.Tweens.Pop(Bubble, 0, 0.5).SetEase(Ease.InBack).SetOwner(this);
        // The delay equals the tween's length, so the bubble is switched off once it has shrunk.
        Invoke(InstaHideQuote, 0.5);
    }

    public void InstaHideQuote()
    {
        Bubble.Scale = Vector2.Zero;
        Bubble.Active = false;
    }

    public void SetSprite(QuoteType type)
    {
        var e = GameManager.instance?.emojis ?? Emojis.Load();
        var list = type switch
        {
            QuoteType.Worry => e.worry,
            QuoteType.Angry => e.angry,
            QuoteType.Laugh => e.laugh,
            QuoteType.Love => e.love,
            QuoteType.Smile => e.smile,
            _ => throw new NotImplementedException($"Quote type {type}"),
        };
        // Picks one face of the mood at random; the list must hold at least one entry.
        childRenderer.Sprite = list[Random.Range(0, list.Count)];
    }
}
