namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// What a <see cref="RaylibRenderer"/> would have sent to rlgl in one frame, call by call, instead
/// of sending it: a benchmark replays it straight to rlgl to price the engine against drawing the
/// very same quads, textures, clears and flushes with nothing in between.
/// </summary>
public sealed class RlglTrace
{
    public enum Op : byte { Clear, Culling, SetTexture, CheckLimit, BeginQuads, End, Color, TexCoord, Vertex, Scissor, EndScissor, Shader, Flush }

    public struct Call
    {
        public Op Op;
        public uint A;
        public float X, Y;
        public int W, H;
    }

    private Call[] _calls = new Call[4096];

    public int Count { get; private set; }
    public ReadOnlySpan<Call> Calls => _calls.AsSpan(0, Count);

    public void Clear() => Count = 0;

    internal void Add(Op op, uint a = 0, float x = 0, float y = 0, int w = 0, int h = 0)
    {
        if (Count == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        _calls[Count++] = new Call { Op = op, A = a, X = x, Y = y, W = w, H = h };
    }

    /// <summary>A copy of the calls so far, to keep once the trace is cleared for the next frame.</summary>
    public Call[] ToArray() => Calls.ToArray();
}
