/*
 * Names the roles by which CameraController picks a virtual camera.
 */
namespace LumenTide.CameraLogic;

public enum CameraTypes
{
    firstPerson = 0,
    thirdPerson = 1,
    victory = 2,
    menu = 3,
}
