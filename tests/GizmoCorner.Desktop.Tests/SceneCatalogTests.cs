/*
 * Tests how the window picks its first scene from the registrations held by the static
 * SceneManager. Both tests clear that shared table before they start and again in a finally block,
 * so a failed assertion leaves no scene behind for the next test. The first builds the table up by
 * hand, step by step; the second lets the catalogue fill it.
 */
using GizmoCorner.Desktop.Demo;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Desktop.Tests;

public class SceneCatalogTests
{
    [Fact]
    public void The_first_scene_is_the_one_asked_for_else_splash_else_the_demo_room()
    {
        SceneManager.ClearRegistrations();
        try
        {
            DemoRoomScene.Register();
            Assert.Equal(DemoRoomScene.Name, SceneCatalog.ChooseFirstScene(null));

            SceneManager.Register("Splash", _ => { });
            SceneManager.Register("Gameplay", _ => { });
            Assert.Equal("Splash", SceneCatalog.ChooseFirstScene(null));
            Assert.Equal("Gameplay", SceneCatalog.ChooseFirstScene("Gameplay"));

            // A name that was asked for but is not registered is an error, even though Splash is
            // there to fall back on.
            var e = Assert.Throws<HostOptionsException>(() => SceneCatalog.ChooseFirstScene("Nowhere"));
            Assert.Contains("No scene named 'Nowhere'", e.Message);
        }
        finally
        {
            SceneManager.ClearRegistrations();
        }
    }

    [Fact]
    public void Registering_all_offers_the_game_and_the_demo_room_and_starts_on_the_splash()
    {
        SceneManager.ClearRegistrations();
        try
        {
            SceneCatalog.RegisterAll();
            Assert.True(SceneManager.IsRegistered(DemoRoomScene.Name));
            Assert.True(SceneManager.IsRegistered("Gameplay"));
            Assert.Equal("Splash", SceneCatalog.ChooseFirstScene(null));
        }
        finally
        {
            SceneManager.ClearRegistrations();
        }
    }
}
