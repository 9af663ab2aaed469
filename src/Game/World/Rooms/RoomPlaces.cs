using System.Numerics;

namespace Zorvat.World;

/// <summary>Choosing the next floor cell or wall segment to offer, and pointing the camera at it.</summary>
public static class RoomPlaces
{
    /// <summary>
    /// In list order: the first place after <paramref name="cur"/> that is bare, else the first bare place,
    /// else the one right after <paramref name="cur"/>, else the first.
    /// </summary>
    public static T? Next<T>(IReadOnlyList<T> places, T? cur, Func<T, int> id) where T : class
    {
        if (places.Count == 0) return null;
        var at = -1;
        if (cur != null)
            for (var i = 0; i < places.Count; i++)
                if (ReferenceEquals(places[i], cur)) { at = i; break; }
        for (var i = at + 1; i < places.Count; i++)
            if (id(places[i]) <= 0) return places[i];
        foreach (var p in places)
            if (id(p) <= 0) return p;
        if (at >= 0 && at + 1 < places.Count) return places[at + 1];
        return places[0];
    }
}

/// <summary>Brings the camera over a place of the room.</summary>
public static class RoomCamera
{
    public static void MoveTo(Vector2 iso)
    {
        if (CameraMgr.HasInstance()) CameraMgr.Instance.MoveToIsoPos(new Vector3(iso, 0));
    }
}
