/*
 * Tests event channels end to end, from JSON assets on disk to methods called on a component. The
 * constructor points Resources at a temporary folder and writes two channels, a template with
 * listeners and one with dispatchers. The tests instantiate the templates, raise the channels and
 * read what the icon recorded. This works because loading a channel path again yields the instance
 * that the templates are wired to. The resource root and cache are static, so Dispose restores the
 * one and clears the other.
 */
using Sightline.Engine;
using Sightline.Game.Events;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Events;

/// <summary>Channels as the game uses them: assets under "Events/", wired to listeners and dispatchers in templates.</summary>
public sealed class AuthoredChannelTests : IDisposable
{
    private readonly TempFolder _assets = new();
    /// <summary>
    /// Taken before the constructor body changes the root, so that Dispose can restore it.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;

    public AuthoredChannelTests()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Resources.Root = _assets.Path;
        // Assets cached under the previous root must go, or a load by the same path could return
        // them instead of the files written below.
        Resources.ClearCache();
        Write("Events/Loading.json", """{ "$type": "BoolEvent" }""");
        Write("Events/Closed.json", """{ "$type": "BasicEvent" }""");
        // Listeners name their channel by resource path, their target by the name of the child
        // object and their method as plain text. Renaming the icon's methods or the "Icon" child
        // therefore breaks the wiring at run time, not at compile time.
        Write("Test/Spinner.json", """
            {
              "name": "Spinner",
              "components": [
                { "type": "BoolEventListener", "fields": {
                    "Event": "Events/Loading",
                    "Response": { "callbacks": [ { "target": { "$ref": "Icon" }, "method": "ShowLoading" } ] } } },
                { "type": "BasicEventListener", "fields": {
                    "Event": "Events/Closed",
                    "Response": { "callbacks": [ { "target": { "$ref": "Icon" }, "method": "Close" } ] } } }
              ],
              "children": [ { "name": "Icon", "components": [ { "type": "AuthoredSpinnerIcon" } ] } ]
            }
            """);
        Write("Test/Buttons.json", """
            {
              "name": "Buttons",
              "children": [
                { "name": "Load", "components": [ { "type": "BoolEventDispatcher", "fields": { "RaiseEvent": "Events/Loading" } } ] },
                { "name": "Close", "components": [ { "type": "BasicEventDispatcher", "fields": { "RaiseEvent": "Events/Closed" } } ] }
              ]
            }
            """);
    }

    public void Dispose()
    {
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        _assets.Dispose();
    }

    private void Write(string path, string json)
    {
        var file = _assets.File(path);
        // The new folder has no "Events" or "Test" subfolder, and writing a file does not create
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Template_wiring_carries_raises_from_dispatchers_and_code_to_the_authored_methods()
    {
        var spinner = Sightline.Engine.Object.Instantiate(Resources.Load<GameObject>("Test/Spinner")!);
        var buttons = Sightline.Engine.Object.Instantiate(Resources.Load<GameObject>("Test/Buttons")!);
        var icon = spinner.GetComponentInChildren<AuthoredSpinnerIcon>()!;

        // The message finds the dispatcher's method by name and passes the value that the channel
        // then carries to the listener.
        buttons.Transform.Find("Load")!.GameObject.SendMessage("OnTriggerEvent", true);
        // Raises the channel from code with no dispatcher involved; the listener must hear it in
        // the same way.
        Resources.Load<BoolEvent>("Events/Loading")!.Raise(false);
        buttons.Transform.Find("Close")!.GameObject.SendMessage("OnTriggerEvent");

        Assert.Equal(["loading True", "loading False", "closed"], icon.Calls);
    }

    [Fact]
    public void Every_loaded_copy_of_a_template_follows_the_one_shared_channel()
    {
        var first = Sightline.Engine.Object.Instantiate(Resources.Load<GameObject>("Test/Spinner")!);
        var second = Sightline.Engine.Object.Instantiate(Resources.Load<GameObject>("Test/Spinner")!);
        var channel = Resources.Load<BoolEvent>("Events/Loading")!;

        // Deactivating the copy must silence its listener, although it is wired to the same
        // channel as the first.
        second.SetActive(false);
        channel.Raise(true);

        Assert.Same(channel, first.GetComponent<BoolEventListener>()!.Event);
        Assert.Equal(["loading True"], first.GetComponentInChildren<AuthoredSpinnerIcon>()!.Calls);
        // The icon now sits under an inactive object, so the search has to include inactive ones
        // to find it.
        Assert.Empty(second.GetComponentInChildren<AuthoredSpinnerIcon>(includeInactive: true)!.Calls);
    }
}

/// <summary>The receiving end wired in the test templates.</summary>
public sealed class AuthoredSpinnerIcon : Behaviour
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// A bool turns into "True" or "False" with a capital letter, which is the form the expected
    /// lists use.
    /// </summary>
    public void ShowLoading(bool loading) => Calls.Add("loading " + loading);

    public void Close() => Calls.Add("closed");
}
