namespace Game;

/// <summary>
/// A fault in the game's packaged content (configuration tables, stored boards, word files): the
/// message says where, so the content can be mended. Like the other game-logic errors it stops
/// the operation in progress.
/// </summary>
public sealed class ContentException(string message, Exception? inner = null) : InvalidOperationException(message, inner);
