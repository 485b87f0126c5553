using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's camera: the scene camera, the six stations and the control that moves between them.</summary>
internal static class CameraScene
{
    /// <summary>Builds the camera and its stations and adds the camera control to <paramref name="controlObj"/>, with the station switcher beside it.</summary>
    public static Camera Build(Engine e, GameObject controlObj)
    {
        var cameraObj = e.Obj("Main Camera", null);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 2000f;
        // The sky round the board is the board's look the player wears, which the worn looks set.

        // Camera stations: the quarter stations only take their rotation from here.
        var stations = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            var s = e.Obj("Station " + (CameraStates)i, null);
            s.Transform.LocalEulerAngles = new Vector3(i == (int)CameraStates.FinishCamera ? SceneLook.FinishPitch : SceneLook.StationPitch, 0f, 0f);
            stations[i] = s;
        }
        // The start and finish views back away from the board by its size; from a little further back
        // still, the whole board and its frame fit a portrait screen.
        foreach (var s in new[] { stations[(int)CameraStates.StartMenu], stations[(int)CameraStates.FinishCamera] })
            s.Transform.Position = -7f * s.Transform.Forward;
        cameraObj.Transform.Position = stations[0].Transform.Position;
        cameraObj.Transform.Rotation = stations[0].Transform.Rotation;

        controlObj.AddComponent<CameraControl>().Wire(new CameraControl.Parts
        {
            StartCamera = stations[(int)CameraStates.StartMenu],
            LeftBottomCamera = stations[(int)CameraStates.LeftBottom],
            LeftTopCamera = stations[(int)CameraStates.LeftTop],
            RightTopCamera = stations[(int)CameraStates.RightTop],
            RightBottomCamera = stations[(int)CameraStates.RightBottom],
            FinishCamera = stations[(int)CameraStates.FinishCamera],
            Camera = camera,
            SteeringView = SceneLook.SteeringView,
            TubeHeadroom = TubeScene.Headroom,
        });
        var switcher = controlObj.AddComponent<Animator>();
        for (int i = 0; i < 6; i++)
        {
            // The start view is shown as the level opens; every later change glides over about a second.
            float blend = i == 0 ? 0f : CameraControl.GlideSeconds;
            switcher.AddState(((CameraStates)i).ToString(), new StationBlendClip(cameraObj.Transform, stations[i].Transform, blend));
        }
        return camera;
    }
}
