/*
 * Chooses whether DrawFilled trims an image's width or its height.
 */
namespace Zestora.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
