---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

PellamCode = {}

---@class PellamCode.AppVersionConfig
---@overload fun(): PellamCode.AppVersionConfig
---@field luaFiles userdata
---@field resFiles userdata
---@field updateUrl string
---@field version string
PellamCode.AppVersionConfig = {}

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.AppVersionConfig.Equals(objA, objB) end

---@param name string?
---@return boolean result
function PellamCode.AppVersionConfig.IsSafeFileName(name) end

---@param text string
---@return PellamCode.AppVersionConfig result
---@overload fun(bytes: string): PellamCode.AppVersionConfig
function PellamCode.AppVersionConfig.Parse(text) end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.AppVersionConfig.ReferenceEquals(objA, objB) end

---@return userdata result
function PellamCode.AppVersionConfig:AllFiles() end

---@return integer result
function PellamCode.AppVersionConfig:GetHashCode() end

---@return table result
function PellamCode.AppVersionConfig:GetType() end

---@return string result
function PellamCode.AppVersionConfig:ToJson() end

---@return string? result
function PellamCode.AppVersionConfig:ToString() end

---@class PellamCode.BuildRecord
---@overload fun(): PellamCode.BuildRecord
---@overload fun(fileName: string, size: number, md5: string): PellamCode.BuildRecord
---@overload fun(fileName: string, size: number, md5: string, sha256: string): PellamCode.BuildRecord
---@field fileName string
---@field md5 string
---@field sha256 string
---@field size number
PellamCode.BuildRecord = {}

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.BuildRecord.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.BuildRecord.ReferenceEquals(objA, objB) end

---@return integer result
function PellamCode.BuildRecord:GetHashCode() end

---@return table result
function PellamCode.BuildRecord:GetType() end

---@return string result
function PellamCode.BuildRecord:ToString() end

---@class PellamCode.CheckVersion
---@overload fun(): PellamCode.CheckVersion
---@field Instance PellamCode.CheckVersion # static, read-only
---@field PendingRecordPath string # static, read-only
---@field PendingSignaturePath string # static, read-only
---@field NeedToUpdateRes userdata
---@field OnComplete fun(arg1: boolean, arg2: string)
---@field UpdateUrl string
PellamCode.CheckVersion = {}

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.CheckVersion.Equals(objA, objB) end

---@param baseUrl string
---@param fileName string
---@return string result
function PellamCode.CheckVersion.FileUrl(baseUrl, fileName) end

---@return PellamCode.CheckVersion result
function PellamCode.CheckVersion.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.CheckVersion.ReferenceEquals(objA, objB) end

---@param action fun(arg1: integer, arg2: integer, arg3: string)
---@param downUrl string
function PellamCode.CheckVersion:Check(action, downUrl) end

---@return integer result
function PellamCode.CheckVersion:GetHashCode() end

---@return table result
function PellamCode.CheckVersion:GetType() end

---@return string? result
function PellamCode.CheckVersion:ToString() end

---@class PellamCode.DownLoad
---@overload fun(uriStr: string, isWriteIn: boolean, filepath: string, disableCache: boolean): PellamCode.DownLoad
---@overload fun(uriStr: string, isWriteIn: boolean, filepath: string, disableCache: boolean, expected: PellamCode.BuildRecord?): PellamCode.DownLoad
---@overload fun(uriStr: string, isWriteIn: boolean, filepath: string, disableCache: boolean, maxLength: integer): PellamCode.DownLoad
---@field Expected PellamCode.BuildRecord? # read-only
---@field FileName string # read-only
---@field FilePath string # read-only
---@field IsComplete boolean
---@field IsVerified boolean # read-only
---@field IsWritten boolean # read-only
---@field Req Engine.WebRequest # read-only
---@field delegateFinished fun(arg1: Engine.WebRequest, arg2: Engine.WebResponse)
---@field delegateProgress fun(arg1: Engine.WebRequest, arg2: integer, arg3: integer)
PellamCode.DownLoad = {}

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.DownLoad.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.DownLoad.ReferenceEquals(objA, objB) end

---@return integer result
function PellamCode.DownLoad:GetHashCode() end

---@return table result
function PellamCode.DownLoad:GetType() end

---@return string? result
function PellamCode.DownLoad:ToString() end

---@class PellamCode.DownLoadFile
---@overload fun(): PellamCode.DownLoadFile
---@field Instance PellamCode.DownLoadFile # static, read-only
---@field OnComplete fun(arg1: boolean, arg2: string)
---@field OnProcess fun(arg1: integer, arg2: integer, arg3: string)
---@field ReachableViaCarrierDataNetwork fun(arg1: string, arg2: fun())
PellamCode.DownLoadFile = {}

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.DownLoadFile.Equals(objA, objB) end

---@return PellamCode.DownLoadFile result
function PellamCode.DownLoadFile.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.DownLoadFile.ReferenceEquals(objA, objB) end

---@param action fun(arg1: integer, arg2: integer, arg3: string)
function PellamCode.DownLoadFile:Down(action) end

---@return integer result
function PellamCode.DownLoadFile:GetHashCode() end

---@return table result
function PellamCode.DownLoadFile:GetType() end

---@return string? result
function PellamCode.DownLoadFile:ToString() end

---@class PellamCode.FileHelper
---@field SourcePathType PellamCode.FileHelper.SourcePathType # nested class
---@field TargetPathType PellamCode.FileHelper.TargetPathType # nested class
PellamCode.FileHelper = {}

---@param fromPath string
---@param toPath string
---@param eachReadLength integer
---@return boolean result
function PellamCode.FileHelper.CopyFile(fromPath, toPath, eachReadLength) end

---@param name string
---@param onComplete? fun(obj: boolean)
---@return System.Collections.IEnumerator result
function PellamCode.FileHelper.CopyToDataPath(name, onComplete) end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.FileHelper.Equals(objA, objB) end

---@param dirPath string
---@param GzipFileName string
---@param CompressionLevel integer
---@param deleteDir boolean
function PellamCode.FileHelper.GZipCompressDirectory(dirPath, GzipFileName, CompressionLevel, deleteDir) end

---@param file userdata
---@param GzipFileName string
---@param CompressionLevel integer
---@param deleteFile boolean
function PellamCode.FileHelper.GZipCompressFile(file, GzipFileName, CompressionLevel, deleteFile) end

---@param fileNames table|userdata
---@param GzipFileName string
---@param CompressionLevel integer
---@param deleteFile boolean
---@overload fun(fileNames: userdata, GzipFileName: string, CompressionLevel: integer, deleteFile: boolean)
function PellamCode.FileHelper.GZipCompressFileList(fileNames, GzipFileName, CompressionLevel, deleteFile) end

---@param zipedFile string
---@param strDirectory string
---@return boolean result
function PellamCode.FileHelper.GZipDecompress(zipedFile, strDirectory) end

---@param dir string
---@return userdata result
function PellamCode.FileHelper.GetAllFileInDirectory(dir) end

---@param sFileFullName string
---@return number result
function PellamCode.FileHelper.GetFileSize(sFileFullName) end

---@param fileName string
---@return string result
function PellamCode.FileHelper.GetMD5HashFromFile(fileName) end

---@return string result
function PellamCode.FileHelper.GetRootPath() end

---@param fileName string
---@return boolean result
function PellamCode.FileHelper.IsExists(fileName) end

---@return boolean result
function PellamCode.FileHelper.IsExternalStorage() end

---@param path string
---@param md5 string
---@return boolean result
function PellamCode.FileHelper.IsFileValid(path, md5) end

---@param filePath string
---@return string? result
function PellamCode.FileHelper.ReadFile(filePath) end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.FileHelper.ReferenceEquals(objA, objB) end

---@param zipFilePath string
---@param folderPath string
---@param progress fun(arg1: integer, arg2: integer)
---@param errCallBack fun()
function PellamCode.FileHelper.StartUncompressFileBy(zipFilePath, folderPath, progress, errCallBack) end

---@param zipFilePath string
---@param folderPath string
---@return boolean result
function PellamCode.FileHelper.UncompressFile(zipFilePath, folderPath) end

---@param zipFilePath string
---@param folderPath string
---@param progress fun(arg1: integer, arg2: integer)
---@param errCallBack fun()
---@return System.Collections.IEnumerator result
function PellamCode.FileHelper.UncompressFileBySteps(zipFilePath, folderPath, progress, errCallBack) end

---@param pReadByte string
---@param fileName string
---@return boolean result
---@overload fun(pReadByte: string, writeLength: integer, fileName: string, backProgress: fun(obj: number), onComplete?: fun(obj: boolean)): System.Collections.IEnumerator
function PellamCode.FileHelper.WriteFile(pReadByte, fileName) end

---@return integer result
function PellamCode.FileHelper:GetHashCode() end

---@return table result
function PellamCode.FileHelper:GetType() end

---@return string? result
function PellamCode.FileHelper:ToString() end

---@enum PellamCode.FileHelper.SourcePathType
PellamCode.FileHelper.SourcePathType = {
    FromLocal = 0,
    FromPersistent = 1,
}

---@enum PellamCode.FileHelper.TargetPathType
PellamCode.FileHelper.TargetPathType = {
    ToPersistent = 0,
    ToTemporary = 1,
}

---@class PellamCode.ResInit
---@overload fun(): PellamCode.ResInit
---@field Instance PellamCode.ResInit # static, read-only
---@field OnComplete fun(arg1: boolean, arg2: string)
PellamCode.ResInit = {}

---@return integer result
function PellamCode.ResInit.CleanTemporaryFiles() end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.ResInit.Equals(objA, objB) end

---@return PellamCode.ResInit result
function PellamCode.ResInit.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function PellamCode.ResInit.ReferenceEquals(objA, objB) end

---@return boolean result
function PellamCode.ResInit:CheckVersion() end

---@param action fun(arg1: integer, arg2: integer, arg3: string)
function PellamCode.ResInit:CopyResConfig(action) end

function PellamCode.ResInit:DeleteAllAssert() end

---@return integer result
function PellamCode.ResInit:GetHashCode() end

---@return table result
function PellamCode.ResInit:GetType() end

---@param action fun(arg1: integer, arg2: integer, arg3: string)
function PellamCode.ResInit:InitRes(action) end

---@return string? result
function PellamCode.ResInit:ToString() end

