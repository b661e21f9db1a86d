using System.Runtime.CompilerServices;

namespace Citywreck.Engine;

/// <summary>
/// A boxed value lent for one message or routine call, so a struct argument (a hit's direction, a tick count) is not
/// boxed anew on every call. Receivers take the value out when they are called; a message sent from inside a
/// receiver takes the next box, so the outer call's value is never overwritten.
/// </summary>
internal static class ReusedBox<T> where T : struct
{
    [ThreadStatic] private static object[]? _boxes;
    [ThreadStatic] private static int _depth;

    public static object Rent(T value)
    {
        var boxes = _boxes ??= new object[4];
        if (_depth == boxes.Length) Array.Resize(ref _boxes, boxes.Length * 2);
        boxes = _boxes!;
        var box = boxes[_depth] ??= default(T);
        Unsafe.Unbox<T>(box) = value;
        _depth++;
        return box;
    }

    public static void Return() => _depth--;
}
