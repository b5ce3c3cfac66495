Skeleton
// the skeletal animations of the launch screen
