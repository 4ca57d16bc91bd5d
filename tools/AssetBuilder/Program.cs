using Brindlecrest.AssetBuilder;

// Builds every file under assets/ from the npm sources and the drawing code, then the manifest and
// the contact sheet, which scan what the stages before them wrote and so must stay last.
var context = BuildContext.FromArgs(args);

ItemStage.Run(context);
MapStage.Run(context);
CarModelStage.Run(context);
SoundStage.Run(context);
CarStage.Run(context);
PlaceStage.Run(context);
DigitStage.Run(context);
CloudStage.Run(context);
UiKitStage.Run(context);
RewardStage.Run(context);
PortraitStage.Run(context);
ShopUpgradeStage.Run(context);
LogoStage.Run(context);
SceneStage.Run(context);

ManifestStage.Run(context);
ContactSheetStage.Run(context);
