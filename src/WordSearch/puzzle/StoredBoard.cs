using System.Globalization;
using VPlugin.Data.Json;

namespace Game;

/// <summary>
/// Reads a level's stored board (one value of the level-board text): "characters", rows of
/// one-letter strings whose first character is the cell, and "places", the words with their
/// start and end positions. The board is the level's size; cells the rows do not cover stay blank.
/// </summary>
public static class StoredBoard
{
    /// <summary>
    /// The board stored for <paramref name="level"/>. A missing entry, a row or cell beyond the
    /// level's size, an empty or non-text cell, or a place that cannot be read raises a
    /// <see cref="ContentException"/> naming the level and the cell or place.
    /// </summary>
    public static Board Read(JToken stored, Level level)
    {
        string where = "关卡 " + Decimal(level.LevelIndex) + " 的存储棋盘";
        if (stored is not JObject)
            throw new ContentException(where + "不存在");

        var board = new Board();
        board.Init(level.RowSize, level.ColSize);
        if (stored["characters"] is not JArray characters)
            throw new ContentException(where + "没有 characters 数组");
        if (characters.Count > level.RowSize)
            throw new ContentException(where + "有 " + Decimal(characters.Count) + " 行, 超出关卡的 " + Decimal(level.RowSize) + " 行");
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is not JArray row)
                throw new ContentException(where + "第 " + Decimal(i) + " 行不是数组");
            for (int j = 0; j < row.Count; j++)
            {
                string cell = "格 [" + Decimal(i) + "][" + Decimal(j) + "]";
                if (j >= level.ColSize)
                    throw new ContentException(where + cell + "超出关卡的 " + Decimal(level.ColSize) + " 列");
                if (row[j] is not JString { value: { Length: > 0 } letter })
                    throw new ContentException(where + cell + "为空或不是字母");
                board.BoardCharacters[i][j] = letter[0];
            }
        }

        if (stored["places"] is not JArray places)
            throw new ContentException(where + "没有 places 数组");
        for (int k = 0; k < places.Count; k++)
        {
            WordPlace place;
            try
            {
                var token = places[k];
                place = new WordPlace(token["word"].AsString() ?? "", ReadPosition(token["start_position"]), ReadPosition(token["end_position"]));
            }
            catch (JsonException e)
            {
                throw new ContentException(where + "第 " + Decimal(k) + " 个单词位置无法读取: " + e.Message, e);
            }
            board.UsedWords.Add(place.Word);
            board.Places.Add(place);
        }
        return board;
    }

    private static Position ReadPosition(JToken token) => new(token["row"].AsInt(), token["col"].AsInt());

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
