// Writes the demo's character, a blocky figure of our own, as a skinned glTF with the clips Idle, Walk and Wave,
// and a plain box without skin weights (the fixture of a model that draws rigid).
//   dotnet run --project tools/HeroModel -- game/Resources/anim/Hero.glb tests/Engine.Tests/Fixtures/models/PlainBox.glb

using System.Numerics;
using System.Text.Json.Nodes;
using HeroModel;

string heroPath = args.Length > 0 ? args[0] : "game/Resources/anim/Hero.glb";
string boxPath = args.Length > 1 ? args[1] : "tests/Engine.Tests/Fixtures/models/PlainBox.glb";
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(heroPath))!);
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(boxPath))!);
Figure.Write(heroPath);
Figure.WritePlainBox(boxPath);
Console.WriteLine("wrote " + heroPath + " and " + boxPath);
