namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Redraws only what changed while little changes. A frame in which most of the screen changes (a fight)
/// is drawn whole. Once two frames in a row changed less than half the screen (the tap-to-start screen with
/// the hero's idle bob, the pause menu), each frame is drawn only inside the rectangle that changed, found
/// by <see cref="FrameDamage"/>, over a picture that still holds the last frame; a frame that changes more
/// than half the screen is drawn whole again. While every frame changes most of the screen, only one frame
/// in <see cref="NotesEvery"/> is noted, so a fight does not pay for notes it never uses.
///
/// The picture that holds the last frame: with a software renderer (Mesa's, where no GPU device exists),
/// the window's own back buffer, which its buffer swap copies to the window and leaves as it was; with a
/// GPU, whose driver may hand back any buffer after a swap, a kept texture of the window's size, drawn whole
/// on the first frame and copied to the window after each.
///
/// The rectangle a frame changes is known only once it is drawn: a frame is drawn inside the last frame's
/// rectangle (the same things usually keep moving), and drawn again inside the union when its own notes
/// reach beyond it. Inside the rectangle everything is drawn in full, in the usual order, over a cleared
/// colour and depth, so its pixels are those a whole frame would have; outside it the picture keeps the last
/// frame's, which the notes say are unchanged.
/// </summary>
internal sealed class PartialRedraw(FrameDamage damage, bool multisampled, bool backBufferKept) : IDisposable
{
    /// <summary>The share of the screen a frame may change and still be drawn into the kept picture.</summary>
    private const float MostOfTheScreen = 0.5f;

    /// <summary>While frames keep changing most of the screen (a fight), they are drawn whole and their notes
    /// serve only to tell when the picture settles: they are taken on one frame in this many.</summary>
    private const int NotesEvery = 8;

    private RenderTexture2D _target;
    private int _loudFrames;
    private int _unnoted;
    private bool _hasTarget;
    private bool _targetCurrent;
    private bool _retained;
    private int _quietFrames;
    private PixelRect _guess;

    /// <summary>How many frames were drawn only in part so far.</summary>
    public int FramesInPart { get; private set; }

    /// <summary>Draws a frame with <paramref name="drawAll"/>, which draws everything and notes it into the
    /// damage tracker; <paramref name="whole"/> draws it whole, straight to the window (a recorded frame).</summary>
    public void Draw(Action drawAll, bool whole)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // The kept picture has the window's pixels; where the drawing surface is scaled (a high-DPI screen)
        // frames are drawn whole.
        bool canKeep = !whole && w > 0 && h > 0 && RL.GetRenderWidth() == w && RL.GetRenderHeight() == h;
        long most = (long)(MostOfTheScreen * w * h);
        if (!_retained || !canKeep)
        {
            _retained = false;
            if (!canKeep || _unnoted > 0)
            {
                // Drawn whole without notes: the next noted frame is compared with the last noted one, which
                // only widens what it finds changed, and the picture is kept only after two noted frames in a
                // row changed little.
                _unnoted = Math.Max(0, _unnoted - 1);
                _quietFrames = 0;
                damage.Noting = false;
                try { drawAll(); }
                finally { damage.Noting = true; }
                return;
            }
            var change = Pass(drawAll, null, w, h);
            bool quiet = change.Area <= most;
            _quietFrames = quiet ? _quietFrames + 1 : 0;
            _loudFrames = quiet ? 0 : _loudFrames + 1;
            if (_loudFrames >= 2) _unnoted = NotesEvery - 1;
            if (_quietFrames >= 2)
            {
                _retained = true;
                // The back buffer holds the frame just drawn; a kept texture does not yet.
                _targetCurrent = backBufferKept;
            }
            _guess = change;
            return;
        }

        if (!backBufferKept)
        {
            KeepTarget(w, h);
            RL.BeginTextureMode(_target);
        }
        PixelRect changed;
        if (!_targetCurrent)
        {
            changed = Pass(drawAll, null, w, h);
            _targetCurrent = true;
        }
        else
        {
            changed = Pass(drawAll, _guess, w, h);
            FramesInPart++;
            // Something changed outside the rectangle drawn: draw the frame again inside both.
            if (!_guess.Contains(changed)) Pass(drawAll, changed.Union(_guess), w, h);
        }
        if (!backBufferKept)
        {
            RL.EndTextureMode();
            Present(w, h);
        }
        _guess = changed;
        if (changed.Area > most) _retained = false;
    }

    private PixelRect Pass(Action drawAll, PixelRect? region, int w, int h)
    {
        damage.Begin(w, h);
        damage.Region = region;
        if (region is { } r) RL.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
        try { drawAll(); }
        finally
        {
            if (region != null) RL.EndScissorMode();
            damage.Region = null;
        }
        return damage.End();
    }

    private void KeepTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(w, h);
        _hasTarget = true;
        _targetCurrent = false;
    }

    /// <summary>Copies the kept picture to the window as it is: a framebuffer copy, or, into a multisampled
    /// window (which a copy cannot write), a textured quad without blending (its alpha is the window's).</summary>
    private void Present(int w, int h)
    {
        if (!multisampled)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
            Rlgl.DisableFramebuffer();
            return;
        }
        Rlgl.DisableColorBlend();
        // A render texture is stored bottom row first: drawn with a negative height it stands upright.
        RL.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // Raylib-cs declares rlBlitFramebuffer without its parameters; this is the C function as raylib has it.
    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    public void Dispose()
    {
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
