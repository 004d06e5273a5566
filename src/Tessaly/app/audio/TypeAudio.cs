namespace Tessaly.App;

/// <summary>
/// The sound ids the game plays through the sound player. The numbers are fixed: scene data and the clip bank
/// refer to sounds by them.
/// </summary>
public enum TypeAudio
{
    SoundBG = 0,
    SoundScore = 1,
    SoundClick = 2,
    SoundLose = 3,
    SoundStop = 4,
    SoundCollect = 5,
    SoundPutFall = 6,
    SoundBoom = 7,
    SoundBop = 8,
    SoundPopup = 9,
    SoundFinishVideo = 10,
    SellectPattem = 11,
    StartGame = 12,
    NewBestScore = 13,
    GameOver = 14,
    SoundGood = 15,
    SoundExelent = 16,
    SoundPerfect = 17,
    SoundCollect_1 = 18,
    SoundCollect_2 = 19,
    SoundCollect_3 = 20,
    SoundCollect_4 = 21,
    SoundCollect_5 = 22,
}
