using System.Numerics;
using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The red dot in the corner of a feedback button (and of the main menu's settings button,
/// which leads to it): shown while an answer to the player's feedback is unread. Each time it
/// comes on screen it asks the service again.
/// </summary>
public sealed class FeedbackDot : Component
{
    public Node? dot;

    protected override void OnEnable()
    {
        FeedbackAnswers.Changed += Refresh;
        Refresh();
        FeedbackAnswers.Check();
    }

    protected override void OnDisable() => FeedbackAnswers.Changed -= Refresh;

    public void Refresh() => dot?.SetActive(FeedbackAnswers.Unread);

    /// <summary>Puts the dot on the top right corner of <paramref name="button"/>.</summary>
    public static FeedbackDot Add(Node button, float size = 44, float inset = 14)
    {
        var node = new Node("RedPoint", button)
        {
            AnchorMin = new Vector2(1, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(-inset, -inset),
            SizeDelta = new Vector2(size, size),
        };
        var image = node.AddComponent<Image>();
        image.Sprite = DialogKit.Sprite("hall_red_dot");
        image.RaycastTarget = false;
        node.SetActive(false);
        var feedbackDot = button.AddComponent<FeedbackDot>();
        feedbackDot.dot = node;
        return feedbackDot;
    }
}
