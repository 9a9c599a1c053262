using NS_DataCenter;

namespace dataconfig;

/// <summary>How the face expression, chat emoticon, sticker and close-up views read their rows.</summary>
public static class ExpressionRules
{
    /// <summary>The marker that, followed by a sticker name, turns a chat message into that sticker.</summary>
    public const string LaceyMarker = "[LaceyStr？？&&@@--==]";

    /// <summary>The close-up camera is entered in scene kind 1.</summary>
    public const uint CloseUpScene = 1;

    /// <summary>The idle face animation of a model: the last row for it, invalid when it has none.</summary>
    public static faceExpression ForModel(faceExpressionArray rows, uint modelID)
    {
        var found = faceExpression.DummyObj;
        foreach (var row in rows.items)
            if (row.ModelID == modelID) found = row;
        return found;
    }

    /// <summary>The sticker sprite a message shows: that of the first row, in table order, whose marked name it contains.</summary>
    public static string? StickerOf(string message, LaceyFaceArray rows)
    {
        if (string.IsNullOrEmpty(message) || !message.Contains(LaceyMarker, StringComparison.Ordinal)) return null;
        foreach (var row in rows.items)
            if (message.Contains(LaceyMarker + row.LaceyName, StringComparison.Ordinal)) return row.LaceyIcon;
        return null;
    }

    /// <summary>The frame count of an animated emoticon: its row's, or the emoticon's default when the row says 0.</summary>
    public static uint FrameCount(expression row, uint defaultFrames) => row.FrameNum != 0 ? row.FrameNum : defaultFrames;

    /// <summary>The close-up camera row of the hero: its model, scene kind 1 and its weapon type.</summary>
    public static FaceCamera CloseUpCamera(uint heroModelID, uint weapType, IResBinData store)
        => store.GetFaceCameraConfigByID(heroModelID, CloseUpScene, weapType);
}
