using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Typography;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// Draws the quit confirmation over the frame in the night palette: the picture dimmed, a rounded panel with the
/// question in white over its soft shadow, Stay as a quiet translucent button and Quit as the one amber action. The
/// texts are laid out by the engine's text engine, so every language is shaped and ordered as on the menus.
/// </summary>
internal sealed class QuitConfirmationView
{
    private static readonly Color Veil = new(5, 5, 16, 150);
    private static readonly Color Panel = new(16, 14, 39, 240);
    private static readonly Color PanelEdge = new(255, 255, 255, 26);
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color Shadow = new(0, 0, 0, 110);
    private static readonly Color Amber = new(243, 181, 107, 255);
    private static readonly Color AmberHover = new(250, 200, 140, 255);
    private static readonly Color OnAmber = new(26, 23, 64, 255);
    private static readonly Color Quiet = new(255, 255, 255, 30);
    private static readonly Color QuietHover = new(255, 255, 255, 56);

    private readonly EngineGlyphSource glyphs;
    private readonly TextLayout question, quit, stay;

    public QuitConfirmationView(EngineGlyphSource glyphs)
    {
        this.glyphs = glyphs;
        question = new TextLayout();
        quit = new TextLayout();
        stay = new TextLayout();
    }

    /// <summary>Draws the prompt when it is up; window pixels, y down.</summary>
    public void Draw(QuitConfirmation prompt)
    {
        if (!prompt.IsShowing) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, Veil);
        var p = QuitConfirmation.PanelRect(w, h);
        var panel = new Rectangle(p.X, p.Y, p.Z, p.W);
        Raylib.DrawRectangleRounded(panel, 0.18f, 12, Panel);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.18f, 12, 1.5f, PanelEdge);

        var quitRect = prompt.ButtonRect(QuitConfirmation.Part.Quit, w, h);
        float textTop = p.Y + QuitConfirmation.Margin;
        float textHeight = quitRect.Y - QuitConfirmation.Margin - textTop;
        var area = new Vector4(p.X + QuitConfirmation.Margin, textTop, p.Z - 2 * QuitConfirmation.Margin, textHeight);
        Label(question, prompt.Question, prompt.LanguageTag, area, 34, Shadow, new Vector2(0, 2));
        Label(question, prompt.Question, prompt.LanguageTag, area, 34, White, Vector2.Zero);

        bool quitHover = prompt.Hovered == QuitConfirmation.Part.Quit, stayHover = prompt.Hovered == QuitConfirmation.Part.Stay;
        Button(quit, prompt.QuitLabel, prompt.LanguageTag, quitRect, quitHover ? AmberHover : Amber, OnAmber);
        Button(stay, prompt.StayLabel, prompt.LanguageTag, prompt.ButtonRect(QuitConfirmation.Part.Stay, w, h), stayHover ? QuietHover : Quiet, White);
    }

    private void Button(TextLayout layout, string label, string language, Vector4 r, Color fill, Color text)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), 0.5f, 12, fill);
        Label(layout, label, language, r, 26, text, Vector2.Zero);
    }

    private void Label(TextLayout layout, string text, string language, Vector4 r, float size, Color tint, Vector2 offset)
    {
        layout.Update(text, new TextSettings
        {
            FontSize = size,
            Width = r.Z,
            Height = r.W,
            Alignment = TextAnchor.MiddleCenter,
            Wrap = true,
            RichText = false,
            Language = language,
        });
        glyphs.DrawInWindow(layout, new Vector2(r.X, r.Y) + offset, tint);
    }
}
