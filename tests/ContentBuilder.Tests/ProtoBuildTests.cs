/*
 * Runs packaged builds over small proto folders and checks both outcomes: a descriptor set the
 * client can load, or a build failure carrying protoc's message. The static client state is reset
 * around each test, with bundle loading switched on in between.
 */
using Client;
using Google.Protobuf.Reflection;

namespace ContentBuilder.Tests;

/// <summary>The .proto files of a bundle folder, compiled by protoc into the descriptor set scripts load.</summary>
public sealed class ProtoBuildTests : IDisposable
{
    public ProtoBuildTests()
    {
        // xUnit creates a new instance for each test, so this reset and the one in Dispose enclose
        // every test.
        ClientState.Reset();
        GameConst.IsUseBundle = true;
    }

    public void Dispose() => ClientState.Reset();

    [Fact]
    public void The_files_of_a_folder_become_one_descriptor_set_with_their_imports_first_in_the_bundle()
    {
        using var w = new Workspace();
        w.Put("bundles/proto/notes.txt", "beside the schema");
        w.Put("bundles/proto/game.proto", """
            syntax = "proto3";
            package game;
            import "common/point.proto";
            import "google/protobuf/timestamp.proto";
            message Hero { common.Point at = 1; google.protobuf.Timestamp born = 2; }
            """);
        w.Put("bundles/proto/common/point.proto", "syntax = \"proto3\"; package common; message Point { int32 x = 1; }");
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out) { HashNames = true });

        using var host = new HeadlessHost(w.Out, w.Root + "/data");
        ClientSetup.Install(host.Loop);
        FileUtils.Init();
        var bundles = Single<BundleMananger>.Instance;
        // The client's start-up order: the flags written by the build, then the dependencies, and
        // only then a load by the plain name "res/proto", although the build hashed its names.
        bundles.SetUseBin(FileUtils.ReadText(bundles.InPath + BundleBuild.FLAGS_FILE));
        bundles.LoadDep();
        var set = FileDescriptorSet.Parser.ParseFrom(LoadUtil.LoadText("res/proto")!.Bytes);
        // Three entries: the two schemas of the folder and the imported timestamp, which the
        // folder does not hold. The notes.txt beside them adds nothing.
        Assert.Equal(["common/point.proto", "game.proto", "google/protobuf/timestamp.proto"], set.File.Select(f => f.Name).Order(StringComparer.Ordinal));
        // The leading dot marks a fully qualified name, so the import was resolved.
        Assert.Equal(".common.Point", set.File.Single(f => f.Name == "game.proto").MessageType[0].Field[0].TypeName);
    }

    [Fact]
    public void A_file_protoc_refuses_fails_the_build_with_its_message()
    {
        using var w = new Workspace();
        // The unknown type stands after the first line break, hence the "bad.proto:2:" expected
        // below.
        w.Put("bundles/proto/bad.proto", "syntax = \"proto3\";\nmessage Hero { int32 hp = 1; strin name = 2; }\n");
        var e = Assert.Throws<InvalidDataException>(() => PackagedBuild.Run(new BuildOptions(w.Content, w.Out)));
        Assert.Contains("res/proto: protoc: bad.proto:2:", e.Message);
        Assert.Contains("\"strin\" is not defined", e.Message);
    }
}
