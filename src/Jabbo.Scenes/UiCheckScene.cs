using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes;

/// <summary>
/// Two text fields over a scroll list of coloured rows (`--scene UiCheck`), at fixed places, so the window test can
/// type, copy and paste through the system clipboard and turn the wheel, and check the picture: the pasted text,
/// the scrolled rows and nothing of them drawn outside the list.
/// </summary>
public static class UiCheckScene
{
    public const string Name = "UiCheck";
    public const int BuildIndex = 93;

    public static readonly Color Background = Color.FromBytes(24, 28, 40);
    public static readonly RectF FirstFieldRect = new(90, 200, 900, 120);
    public static readonly RectF SecondFieldRect = new(90, 400, 900, 120);
    public static readonly RectF ListRect = new(90, 700, 900, 640);
    public const float RowHeight = 160f;
    public const int RowCount = 12;

    /// <summary>Row colours, one a row in turn.</summary>
    public static readonly Color[] RowColors = [Color.FromBytes(220, 60, 60), Color.FromBytes(60, 180, 90), Color.FromBytes(60, 110, 230)];

    public static void Build(Scene scene)
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Background;
        var canvas = Ui.CreateCanvas("UiCheckCanvas").RectTransform;
        var first = Field(canvas, "First", FirstFieldRect);
        var second = Field(canvas, "Second", SecondFieldRect);
        first.NavigateNext = second;
        first.Select();

        var view = Ui.CreateImage(canvas, "List", Background);
        view.RectTransform.Place(Vector2.Zero, ListRect.Position, ListRect.Size, Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = Ui.CreateRect(view.RectTransform, "Rows").Place(Vector2.Zero, Vector2.Zero, new Vector2(ListRect.Width, RowCount * RowHeight));
        for (var i = 0; i < RowCount; i++)
        {
            var row = Ui.CreateImage(list.Content, "Row" + i, RowColors[i % RowColors.Length]);
            row.RectTransform.Place(Vector2.Zero, new Vector2(0, i * RowHeight), new Vector2(ListRect.Width, RowHeight));
        }
    }

    private static InputField Field(RectTransform canvas, string name, RectF area)
    {
        var field = Ui.CreateInputField(canvas, name, "type here", fontSize: 56f);
        RectTransform.Of(field.GameObject).Place(Vector2.Zero, area.Position, area.Size, Vector2.Zero);
        return field;
    }
}
