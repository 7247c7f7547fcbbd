/*
 * Checks that two runtimes in one process keep their registrations and settings apart. The static
 * classes, such as SceneManager and Painter, act on the current runtime, and creating a
 * HeadlessHost makes its runtime current. Each test therefore sets things up in the first host,
 * creates a second and looks there, then goes back to the first to see that its state is intact.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>Two hosts in one process: registries and host settings belong to each runtime.</summary>
public class RuntimeIsolationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WhatOneRuntimeRegisters_AnotherNeverSees()
    {
        SceneManager.Register("OnlyHere", 5, _ => new GameObject("here"));
        Templates.Register("Crate", () => new GameObject());
        Resources.Register("Config/Only", new TextAsset("Only", "{}"));
        Resources.Root = "/nowhere";

        // From here the static calls reach the second runtime, so the first can be read only
        // through _host.Runtime.
        using var other = new HeadlessHost();
        Assert.Null(other.Runtime.Scenes.Definition("OnlyHere"));
        Assert.Null(other.Runtime.Scenes.Definition(5));
        Assert.Equal(0, SceneManager.SceneCountInBuild);
        Assert.False(Templates.IsRegistered("Crate"));
        Assert.Null(Resources.Load<TextAsset>("Config/Only"));
        Assert.NotEqual("/nowhere", Resources.Root);
        // Taking the index in this runtime displaces nothing in the first.
        SceneManager.Register("Other", 5, _ => { });
        Assert.DoesNotContain(other.Warnings, e => e.Tag == "Scenes");

        Assert.Equal("OnlyHere", _host.Runtime.Scenes.Definition(5)!.Name);
        Assert.True(_host.Runtime.Templates.IsRegistered("Crate"));
        Assert.NotNull(_host.Runtime.Resources.Load<TextAsset>("Config/Only"));
    }

    [Fact]
    public void HostSettings_StayWithTheirRuntime()
    {
        Painter.Current = new NullPainter();
        Canvas.DefaultWorldToScreen = _ => Vector2.Zero;
        // Flipped, not set to a fixed value, so that it differs from the starting value a second
        // runtime has, whatever that is.
        Application.IsDevelopmentBuild = !Application.IsDevelopmentBuild;
        bool development = Application.IsDevelopmentBuild;

        using (var other = new HeadlessHost())
        {
            Assert.Null(Painter.Current);
            Assert.Null(Canvas.DefaultWorldToScreen);
            Assert.NotEqual(development, Application.IsDevelopmentBuild);
        }

        // Makes the first runtime current again, so that the static properties below read its
        // settings.
        _host.Runtime.MakeCurrent();
        Assert.IsType<NullPainter>(Painter.Current);
        Assert.NotNull(Canvas.DefaultWorldToScreen);
        Assert.Equal(development, Application.IsDevelopmentBuild);
    }
}
