using System.Collections;
using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Moves the new player's pointing hand along the first word still hidden on the board, over
/// and over: it appears on the first letter, slides to the last, and fades.
/// </summary>
public class FingerGuide : Component
{
    /// <summary>Where the fingertip rests relative to a cell's centre, in cell sizes (down a little, so the letter stays visible).</summary>
    public Vector2 TipOffset = new(0.12f, -0.28f);

    private Image? _image;

    protected override void OnEnable()
    {
        _image ??= GetComponent<Image>();
        StartRoutine(Guide());
    }

    private IEnumerator Guide()
    {
        while (true)
        {
            if (!TryGetLine(out var from, out var to))
            {
                if (_image != null) _image.Alpha = 0;
                yield return null;
                continue;
            }
            Node.Position = from;
            if (_image != null)
            {
                _image.Alpha = 0;
                _image.TweenFade(1, 0.25f);
            }
            yield return new WaitForSeconds(0.45f);
            Node.TweenMove(to, 0.9f).SetEase(Ease.InOutSine);
            yield return new WaitForSeconds(1.3f);
            _image?.TweenFade(0, 0.3f);
            yield return new WaitForSeconds(0.6f);
        }
    }

    /// <summary>The world points of the first and last letter of the first unfound word of the placements.</summary>
    private bool TryGetLine(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        var grid = Grid.Ins;
        var board = GameController.Ins?.CurrentBoard;
        if (grid == null || board == null) return false;
        foreach (var place in board.Places)
        {
            if (board.FoundWords.Contains(Grid.filterWord(place.Word))) continue;
            var a = grid.GetLetter(place.StartPosition.row, place.StartPosition.col);
            var b = grid.GetLetter(place.EndPosition.row, place.EndPosition.col);
            if (a == null || b == null) continue;
            from = Tip(a);
            to = Tip(b);
            return true;
        }
        return false;
    }

    private Vector3 Tip(LetterItem cell)
    {
        var size = cell.Node.Size;
        return cell.Node.TransformPoint(new Vector3(TipOffset.X * size.X, TipOffset.Y * size.Y, 0));
    }
}
