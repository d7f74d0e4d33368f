/*
 * Writes a temporary resources folder with an atlas, a material and a sound, points the
 * application at it and loads each kind by path. The material takes its texture from the atlas
 * folder, so loading it also tests references between folders.
 */
namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class BuiltInResourcesTests
{
    [Fact]
    public void Every_kind_loads_from_the_built_in_folder_with_its_references_sync_and_async()
    {
        // The unique name keeps runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "mirel-kinds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Atlas"));
            Directory.CreateDirectory(Path.Combine(root, "Models"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "two-halves.png"), Path.Combine(root, "Atlas", "Common.png"));
            File.WriteAllText(Path.Combine(root, "Atlas", "Common.json"),
                "{\"kind\":\"atlas\",\"texture\":{\"file\":\"Common.png\"},\"sprites\":[{\"name\":\"red\",\"x\":0,\"y\":0,\"w\":32,\"h\":32}]}");
            File.WriteAllText(Path.Combine(root, "Models", "Mat.json"),
                "{\"kind\":\"material\",\"shader\":\"Diffuse\",\"textures\":{\"_MainTex\":{\"bundle\":\"Atlas/Common\",\"file\":\"Common.png\"}}}");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "tone.ogg"), Path.Combine(root, "Models", "Hum.ogg"));
            using var host = new HeadlessHost(new HeadlessHostOptions { Application = new ApplicationConfig { Paths = new ApplicationPaths { ResourcesPath = root } } });

            // Without an extension the path leads to the atlas described in the JSON file; adding
            // ".png" gives the image beside it.
            var atlas = Assert.IsType<WidgetAtlas>(Resources.Load("Atlas/Common"));
            Assert.Equal(64, atlas.Texture.Width);
            Assert.IsType<Texture2D>(Resources.Load("Atlas/Common.png"));
            Assert.Equal(32, Resources.Load<Material>("Models/Mat")!.MainTexture!.Height);
            Assert.Null(Resources.Load<Texture2D>("Models/Mat"));
            // The same JSON file can be read as a material or as plain text, depending on the type
            // asked for.
            Assert.NotNull(Resources.Load<TextAsset>("Models/Mat"));

            var request = Resources.LoadAsync<AudioClip>("Models/Hum");
            Assert.False(request.IsDone);
            host.Step();
            Assert.Equal(22050, ((AudioClip)request.Asset!).Frequency);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(root, true);
        }
    }
}
