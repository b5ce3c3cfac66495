/*
 * Reveals a list of lines one after another, as if they were laid end to end and uncovered from
 * the start. AddLine extends the total length, UpdateSelf spends each frame's time on growing
 * currentWidth towards it, and Rebuild draws the lines up to that length. Once the full length is
 * reached, updates run just the effects until another line is added.
 */
using Engine;

namespace QON;

/// <summary>Underlines and strike-outs that grow along their lines at each line's speed, drawn over the text.</summary>
public class OutlineDraw : EffectDrawObjec, ICanvasElement
{
    public DrawLineStruct m_Data;
    /// <summary>
    /// Length uncovered so far, summed over the lines in list order, not the width of one line.
    /// </summary>
    public float currentWidth;
    public float maxWidth;

    public override DrawType type => DrawType.Outline;

    public bool isOpenAlpha { get => GetOpen(0); set => SetOpen<AlphaEffect>(0, value); }

    public void AddLine(TextNode node, Vector2 leftPos, float width, float height, Color color, Vector2 uv, int dynSpeed)
    {
        if (m_Data == null)
        {
            m_Data = new DrawLineStruct();
            currentWidth = 0;
        }
        m_Data.lines.Add(new DrawLineStruct.Line
        {
            node = node, leftPos = leftPos, width = width, height = height, color = color, uv = uv, dynSpeed = dynSpeed,
        });
        maxWidth += width;
    }

    public override void UpdateSelf(float deltaTime)
    {
        base.UpdateSelf(deltaTime);
        if (m_Data == null || currentWidth >= maxWidth)
            return;
        float timeLeft = deltaTime;
        float passed = 0;
        foreach (DrawLineStruct.Line l in m_Data.lines)
        {
            if (timeLeft <= 0)
                break;
            // The part of this line already uncovered: at currentWidth 130 with lines of 100 and
            // 60, the first gives 100 and the second 30.
            float drawn = Math.Clamp(currentWidth - passed, 0, l.width);
            passed += l.width;
            if (drawn >= l.width)
                continue;
            if (l.dynSpeed <= 0)
            {
                // A line without speed shows at once.
                currentWidth += l.width - drawn;
                continue;
            }
            // Seconds to finish this line; time left over goes to the next. With 30 units to go at
            // speed 100 and a 0.5 s step, 0.3 s ends the line and 0.2 s passes on.
            float need = (l.width - drawn) / l.dynSpeed;
            if (need > timeLeft)
            {
                currentWidth += timeLeft * l.dynSpeed;
                break;
            }
            currentWidth += l.width - drawn;
            timeLeft -= need;
        }
        // Keeps rounding in the sums from pushing the length past the total.
        currentWidth = Math.Min(currentWidth, maxWidth);
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PreRender)
            return;
        VertexHelper vh = Tools.vertexHelper;
        vh.Clear();
        m_Data?.Render(currentWidth, vh);
        Mesh mesh = SymbolText.WorkerMesh;
        vh.FillMesh(mesh);
        FillMesh(mesh);
        vh.Clear();
    }

    public override void UpdateMaterial(Material mat)
    {
        base.UpdateMaterial(mat);
        // Later siblings draw on top, so the lines cover the text meshes under the same parent.
        Transform.SetAsLastSibling();
    }

    public override void Release()
    {
        base.Release();
        m_Data = null;
        currentWidth = 0;
        maxWidth = 0;
    }

    public void LayoutComplete() { }

    public void GraphicUpdateComplete() { }
}
