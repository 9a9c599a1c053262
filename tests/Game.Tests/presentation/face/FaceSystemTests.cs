/*
 * Checks the side length chosen for each tested pair of image quality and grade, including a value
 * outside each enumeration, by setting the static CurFaceQuality that ImageClassification reads
 * alongside its grade argument.
 */
using Xunit;
using static FaceSystem;

namespace Game.Tests.presentation.face;

public class FaceSystemTests
{
    [Theory]
    [InlineData(QUALITY_IMAGE.Low, QUALITY_GRADING.OTHER, 64)]
    [InlineData(QUALITY_IMAGE.Low, QUALITY_GRADING.KNEADFACE, 512)]
    [InlineData(QUALITY_IMAGE.MediumLow, QUALITY_GRADING.HERO, 256)]
    [InlineData(QUALITY_IMAGE.Medium, QUALITY_GRADING.KNEADFACE, 1024)]
    [InlineData(QUALITY_IMAGE.Medium, QUALITY_GRADING.OTHER, 128)]
    [InlineData(QUALITY_IMAGE.High, QUALITY_GRADING.UIPANEL, 512)]
    [InlineData(QUALITY_IMAGE.Perfect, QUALITY_GRADING.OTHER, 256)]
    [InlineData((QUALITY_IMAGE)0, QUALITY_GRADING.HERO, 512)]
    [InlineData(QUALITY_IMAGE.High, (QUALITY_GRADING)7, 512)]
    public void FaceSidesFollowTheImageQualityAndGrade(QUALITY_IMAGE image, QUALITY_GRADING grade, int side)
    {
        // CurFaceQuality is static and outlives the test, so the finally block puts it back even
        // when the assertion fails.
        var old = CurFaceQuality;
        try
        {
            CurFaceQuality = image;
            ImageClassification(out int high, out int width, grade);
            Assert.Equal((side, side), (high, width));
        }
        finally
        {
            CurFaceQuality = old;
        }
    }
}
