/*
 * Checks that asset and scene names resolve only inside the asset folder. Each test first writes a
 * real file next to that folder, so a null or an error means the name was refused, not that the
 * file was missing.
 */
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Templates;

public class ResourcePathTests : WorldTest
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("Data/*")]
    [InlineData("Data/s?cret")]
    [InlineData("")]
    public void Paths_never_leave_the_assets_folder_or_act_as_patterns(string path)
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(AssetRoot)!, "secret.json"), "{}");
        WriteAsset("Data/secret", "{}");
        Assert.Null(Resources.LoadText(path));
        // The same outside file named by its full path, without the extension.
        Assert.Null(Resources.LoadText(Path.Combine(Path.GetDirectoryName(AssetRoot)!, "secret")));
        Assert.NotNull(Resources.LoadText("Data/secret"));
        // A "." segment stays inside the folder and is accepted.
        Assert.NotNull(Resources.LoadText("Data/./secret"));
    }

    [Fact]
    public void Scene_names_from_outside_cannot_reach_files_outside_the_assets()
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(AssetRoot)!, "outside.json"), """{ "name": "Evil" }""");
        var op = SceneManager.LoadSceneAsync("../../outside", LoadSceneMode.Additive);
        // Loading is asynchronous, so the refusal shows up in op.Error after stepping and is not
        // thrown by the call.
        Step(2);
        Assert.NotNull(op.Error);
        Assert.Null(GameObject.Find("Evil"));
    }
}
