/*
 * Builds a scene that shows one line of bold text centred over a flat colour. Register hands Build
 * to the scene registry under Name, and Build then makes the camera, the canvas and the text,
 * parent before child.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;

namespace Loopfolk.Content.Scenes;

/// <summary>The name of the game on a warm background: the first scene until the loading screen exists.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static readonly Color Background = Color.FromHex("#E8643C");

    public static void Register(EngineContext context) => context.Scenes.Register(new SceneDefinition(Name, Build));

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Background;

        var canvasObject = GameObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();

        var title = GameObject.Create<RectTransform>("Title", canvasObject.transform);
        // The cast holds because Create was asked for a RectTransform, so that is the object's
        // transform.
        var rect = (RectTransform)title.transform;
        rect.sizeDelta = new Vector2(1000f, 300f);
        var text = title.AddComponent<Text>();
        text.text = "Loopfolk";
        text.fontSize = 180f;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.FromHex("#FFF8EC");
        text.shadowOffset = new Vector2(0f, -10f);
        text.shadowColor = new Color(0.35f, 0.1f, 0.05f, 0.45f);
    }
}
