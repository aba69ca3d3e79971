/*
 * Supplies the skeletal tests with one small skeleton, kept as JSON text and read by SkeletonJson.
 * The tests' expected numbers are derived from these values, so changing one here means working
 * out the affected results again. Pose and state tests go through Data, while the drawing tests
 * read the same text themselves to attach a sprite.
 */
namespace Engine.Tests.Skeletal;

/// <summary>
/// A small rig whose poses are worked out by hand in the tests: root at the origin; "upper" at (0, 10),
/// turned 90° and stretched twice along its length; "lower" 20 along "upper", turned back −90°.
/// In the setup pose "lower" maps (x, y) to (x, 2y + 50).
/// </summary>
static class Rig
{
    /// <summary>
    /// Bones are listed out of order on purpose of the sorting test. Key values are relative to the
    /// setup pose: an angle of 40 on "upper" gives 130, and x 10 on "lower" gives 30. "a" and "b"
    /// both key the rotation of "upper" but differ on "lower", which the mixing test needs. The
    /// first event key of "atk" takes the int 1 from the "hit" definition, the other two override
    /// it with 2 and 3.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "lower", "parent": "upper", "x": 20, "rotation": -90 },
        { "name": "root" },
        { "name": "upper", "parent": "root", "y": 10, "rotation": 90, "scaleX": 2, "length": 20 }
      ],
      "slots": [
        { "name": "arm", "bone": "upper", "attachment": "arm" },
        { "name": "cape", "bone": "lower", "attachment": "cape", "color": "#ff8080" }
      ],
      "skins": {
        "default": {
          "arm": { "arm": { "type": "region", "x": 10, "width": 4, "height": 2 },
                   "arm2": { "type": "region", "sprite": "arm", "width": 1, "height": 1 } },
          "cape": { "cape": { "type": "mesh", "uvs": [0, 0, 1, 0, 0, 1], "triangles": [0, 1, 2],
                              "weights": [ [["upper", 10, 4, 0.5], ["lower", 3, 10, 0.5]], [["lower", 1, 1, 1]], [["root", 7, 8, 1]] ] } }
        }
      },
      "events": { "hit": { "int": 1, "string": "slash" } },
      "animations": {
        "swing": {
          "bones": {
            "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] },
            "lower": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 2, "y": 1 } ] }
          }
        },
        "curves": {
          "bones": { "root": { "rotate": [
            { "time": 0, "angle": 0, "curve": "stepped" },
            { "time": 1, "angle": 10 },
            { "time": 2, "angle": 20, "curve": [0.3333333, 0, 0.6666667, 0] },
            { "time": 3, "angle": 30 } ] } }
        },
        "atk": {
          "duration": 1,
          "bones": { "upper": { "translate": [ { "time": 0, "x": 4, "y": 0 } ] } },
          "slots": { "arm": { "attachment": [ { "time": 0.5, "name": "arm2" } ] } },
          "events": [ { "time": 0, "name": "hit" }, { "time": 0.25, "name": "hit", "int": 2 }, { "time": 1, "name": "hit", "int": 3 } ]
        },
        "a": { "bones": { "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 0 } ] },
                          "lower": { "translate": [ { "time": 0, "x": 10, "y": 0 } ] } } },
        "b": { "bones": { "upper": { "rotate": [ { "time": 0, "angle": 40 }, { "time": 1, "angle": 40 } ] },
                          "lower": { "scale": [ { "time": 0, "x": 2, "y": 1 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Reads the text anew on each call and passes no sprite lookup, so bones, keys and vertices
    /// can be tested without any texture.
    /// </summary>
    public static SkeletonData Data() => SkeletonJson.Read(Json, "rig");
}
