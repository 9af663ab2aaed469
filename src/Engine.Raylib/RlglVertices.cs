using System.Runtime.InteropServices;

namespace Zorvat.Engine.RaylibBackend;

/// <summary>
/// The three rlgl calls made for every vertex of every quad, bound without the GC transition a plain
/// P/Invoke makes: a frame of 5,000 sprites makes 45,000 of them, and each only writes a few floats into
/// rlgl's batch (a full batch is drawn from inside the call, which takes longer but never calls back).
/// </summary>
internal static partial class RlglVertices
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    internal static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    internal static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    internal static partial void Color4ub(byte r, byte g, byte b, byte a);
}
