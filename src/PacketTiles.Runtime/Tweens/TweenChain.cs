namespace PacketTiles.Runtime;

/// <summary>The chained settings of every tween and sequence; each returns the tween it was given.</summary>
public static class TweenChain
{
    /// <summary>Seconds to wait before the first loop; the start value is read when it ends.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds) where TTween : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>How many times the body plays: -1 for endless. The delay is waited once, before the first.</summary>
    public static TTween SetLoops<TTween>(this TTween tween, int count, LoopType loopType = LoopType.Restart) where TTween : Tween
    {
        tween.ApplyLoops(count, loopType);
        return tween;
    }

    /// <summary>True: played on unscaled time, so it runs on while the game's time scale is 0 (pause menus).</summary>
    public static TTween SetUpdate<TTween>(this TTween tween, bool unscaled) where TTween : Tween
    {
        tween.ApplyUnscaled(unscaled);
        return tween;
    }

    /// <summary>Replaces the completion callback: called when the tween reaches its end (played or completed; each pass of a looping sequence), never on kill.</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Replaces the callback called after every step that moved the tween forward.</summary>
    public static TTween OnUpdate<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }
}
